using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>Three stars, the earned ones lit, and a line of reasons under them (a completion panel's row).</summary>
public sealed class StarsRow : Component
{
    public Image[] stars = Array.Empty<Image>();
    public Label? reasons;
    public Sprite? lit, unlit;
    /// <summary>The stars shown last, 0 before any were shown.</summary>
    public int shown { get; private set; }

    public void Show(StarResult result) => Show(result.stars, result.reasons);

    public void Show(int count, string why)
    {
        shown = Math.Clamp(count, 0, stars.Length);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].sprite = i < shown ? lit : unlit;
        if (reasons != null) reasons.text = why;
    }
}

/// <summary>
/// The best stars of one level on its button of a level page, read from the store each time the page
/// shows; hidden while the level has none.
/// </summary>
public sealed class LevelStars : Component
{
    public string mode = BestStars.City;
    public int level;
    public GameObject? row;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? lit, unlit;
    public int best { get; private set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        best = BestStars.Get(mode, level);
        if (row != null) row.SetActive(best > 0);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].sprite = i < best ? lit : unlit;
    }
}
