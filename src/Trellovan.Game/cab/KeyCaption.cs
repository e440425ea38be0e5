using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// A button's caption that names the key the player has bound to its action ("VIEW (V)", or "VIEW (C)" after a
/// rebinding); only the caption's word when no key does it. Written again only when the binding changes.
/// </summary>
public sealed class KeyCaption : Component
{
    public Label? label;
    public string word = "";
    public DriveAction action;
    Key shown = Key.Count;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        var b = Bindings.Current;
        var k = b.Get(action, 0);
        if (k == Key.None) k = b.Get(action, 1);
        if (k == shown) return;
        shown = k;
        label.text = k == Key.None ? word : $"{word} ({Bindings.Name(k)})";
    }
}
