namespace Trellovan.Game;

/// <summary>One bus of the garage's catalogue; <c>name</c> is also its key in the store.</summary>
public sealed class busdata
{
    public string name = "";
    public int index;
    public int price;
    public bool isunlocked;
    public float power, control, speed;
}
