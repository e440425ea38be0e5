using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The stars as scenes show them: a row of three with its reasons for a completion panel, and the best
/// stars along the top of a level page's button. Any mode's scenes use these two calls.
/// </summary>
public static class StarsUi
{
    public static Sprite Lit => DriveArt.Star;

    public static Sprite Unlit => MenuArt.Once("star_unlit", () =>
    {
        var p = Painter.New("star_unlit", 200, 200, out var tex);
        p.Clear(Color.Clear);
        p.Polygon(Color.Hex("#0b1020"), StarPoints(92, 40, 104));
        p.Polygon(Color.Hex("#46506a"), StarPoints(80, 34, 100));
        return new Sprite(tex);
    });

    static Vector2[] StarPoints(float outer, float inner, float cy)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(100 + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// Three stars (the middle one larger and raised) centred at <paramref name="offset"/> from the top of
    /// <paramref name="card"/>, and the reasons line <paramref name="reasonsAt"/> below the top.
    /// </summary>
    public static StarsRow Row(GameObject card, string name, float offset, float size, float reasonsAt, float width)
    {
        var go = new GameObject(name, card.transform);
        var row = go.AddComponent<StarsRow>();
        row.lit = Lit; row.unlit = Unlit;
        row.stars = new[]
        {
            Image(go, name + "_1", Anchor.Top, new(-size * 1.05f, offset + size * 0.18f), new(size * 0.82f, size * 0.82f), row.unlit),
            Image(go, name + "_2", Anchor.Top, new(0, offset), new(size, size), row.unlit),
            Image(go, name + "_3", Anchor.Top, new(size * 1.05f, offset + size * 0.18f), new(size * 0.82f, size * 0.82f), row.unlit),
        };
        row.reasons = Label(go, name + "_reasons", "", Anchor.Top, new(0, reasonsAt), new(width, 50), 34, Color.Hex("#dfe6f2"));
        return row;
    }

    /// <summary>The best stars of a level along the top of its button, refreshed whenever the button shows.</summary>
    public static LevelStars OnLevelButton(Button button, string mode, int level, float y = 18f, float size = 58f)
    {
        var ls = button.gameObject.AddComponent<LevelStars>();
        ls.mode = mode; ls.level = level; ls.lit = Lit; ls.unlit = Unlit;
        var row = new GameObject("stars", button.transform);
        ls.row = row;
        ls.stars = new Image[BestStars.Max];
        for (int i = 0; i < BestStars.Max; i++)
            ls.stars[i] = Image(row, "star_" + (i + 1), Anchor.Top, new((i - 1) * size * 1.1f, y), new(size, size), ls.unlit);
        ls.Refresh();
        return ls;
    }
}
