using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;
using RColor = Raylib_cs.Color;
using Color = Trellovan.Engine.Color;
using Image = Trellovan.Engine.Image;

namespace Trellovan.Desktop.Render;

/// <summary>Draws the laid-out widgets of the canvases in their order, with the GUI pass over the game's canvases.</summary>
sealed class UiRenderer : IDisposable
{
    readonly TextureCache textures;
    readonly TextCache text;
    readonly WidgetLooks looks;
    readonly UiAtlas atlas;
    public int Widgets { get; private set; }

    // Under a folded shade: the widgets before it in the order are drawn through this, which mixes in the shade.
    static readonly string VeilFragment = UiAtlas.Fragment("uniform vec4 veil;",
        "vec4 c = texture(texture0, fragTexCoord) * fragColor; finalColor = vec4(c.rgb * veil.a + veil.rgb, c.a);");
    readonly Shader veilShader;
    readonly int veilLoc;
    int veilAt = -1, shadeAt = -1;
    Veil veil;

    public UiRenderer(TextureCache textures, TextCache text, WidgetLooks looks)
    {
        this.textures = textures; this.text = text; this.looks = looks; atlas = looks.Atlas;
        veilShader = Raylib.LoadShaderFromMemory(null, VeilFragment);
        veilLoc = Raylib.GetShaderLocation(veilShader, "veil");
        // First uses make a little garbage (the hash's seed, the native calls binding): here, rather than in a frame.
        var h = new HashCode(); h.Add(1); h.Add(1f); h.Add(true); _ = h.ToHashCode();
        Rlgl.PushMatrix(); Rlgl.Translatef(0, 0, 0); Rlgl.PopMatrix();
    }

    /// <summary>
    /// Before the 3D view: the last plain shade over the whole window in this frame's order, if there is one
    /// (behind a page or a question). It is not drawn; the 3D view and the widgets before it mix it in instead.
    /// </summary>
    public Veil FindVeil(World world, int width, int height)
    {
        veilAt = -1; veil = Veil.None;
        if (veilShader.Id == 0 || veilLoc < 0) return veil;
        var ui = world.Ui;
        var order = ui.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is not Panel p || !p.enabled || !Square(p, p.layoutScale) || p.color.a <= 0) continue;
            var r = p.screenRect;
            if (r.x > 0.5f || r.y > 0.5f || r.x + r.width < width - 0.5f || r.y + r.height < height - 0.5f) continue;
            veilAt = i;
            veil = new Veil(new System.Numerics.Vector3(p.color.r, p.color.g, p.color.b), Math.Clamp(p.color.a, 0f, 1f));
            return veil;
        }
        return veil;
    }

    /// <summary>An opaque face's plain part: drawn before the 3D view, nearest of all, so nothing behind it is shaded.</summary>
    public readonly record struct Cover(Rectangle rect, RColor color);

    /// <summary>The covers of this frame (see FindCovers).</summary>
    public readonly List<Cover> Covers = new(16);
    // Where in the draw order the panels whose plain part is a cover stand, and their rims.
    readonly List<int> coveredAt = new(8);
    readonly List<int> coveredRim = new(8);
    // Where each one's parts start in Covers, and how many there are.
    readonly List<int> coveredParts = new(8), coveredCount = new(8);
    // Smaller faces are not worth a cover: the rest of the UI draws them as usual.
    const float CoverPixels = 20000;

    /// <summary>
    /// Before the 3D view (after FindVeil): the opaque panels, large enough, that nothing drawn earlier in this
    /// frame's order reaches into. Their plain parts go to Covers, drawn first by the 3D view; the UI then
    /// draws only their rims, and what lies on them as usual.
    /// </summary>
    public void FindCovers(World world, int width, int height)
    {
        Forget();
        var ui = world.Ui;
        var order = ui.DrawOrder;
        int guiAt = Math.Clamp(ui.GuiLayerIndex, 0, order.Count);
        for (int i = Math.Max(0, veilAt + 1); i < order.Count; i++)
        {
            if (order[i] is not Panel p || !p.enabled || p.sprite != null || p.color.a < 1f) continue;
            float s = p.layoutScale;
            var r = Shapes.Rl(p.screenRect);
            if (r.Width * r.Height < CoverPixels || r.X >= width || r.Y >= height || r.X + r.Width <= 0 || r.Y + r.Height <= 0) continue;
            Rectangle top, middle, bottom;
            int rim;
            bool square = Square(p, s);
            float bw = p.border.a > 0 ? BorderWidth(s) : 0;
            if (square) { top = bottom = default; middle = r; rim = 0; }
            else if (!WidgetLooks.PlainParts(r, p.cornerRadius * s, bw, 0, out top, out middle, out bottom, out rim)) continue;
            else
            {
                // On a covered card (a band across its top): its rim is drawn at least as wide as the card's, over the card's.
                int wider = rim;
                for (int k = 0; k < coveredAt.Count; k++)
                    if (Overlap(r, Shapes.Rl(order[coveredAt[k]].screenRect))) wider = Math.Max(wider, coveredRim[k]);
                if (wider > rim && !WidgetLooks.PlainParts(r, p.cornerRadius * s, bw, wider, out top, out middle, out bottom, out rim)) continue;
            }
            // Buttons' drops and focus rings reach a little past their widgets; labels' glyphs may too.
            float far = MathF.Ceiling(16 * s) + 4;
            // What is drawn under the cover's parts would be lost; under the rim it shows as it does.
            var whole = rim == 0 ? middle : new Rectangle(middle.X, top.Y, middle.Width, bottom.Y + bottom.Height - top.Y);
            bool clear = true;
            for (int j = 0; j < i && clear; j++)
            {
                var u = order[j];
                if (j == veilAt || !u.enabled || DrawsNothing(u)) continue;
                // A covered card under it: fine where it lies within the card's own parts, off the card's rim.
                if (!square && CoveredIndex(j) is int k and >= 0)
                {
                    clear = Within(top, k) && Within(middle, k) && Within(bottom, k);
                    continue;
                }
                var ur = u is Label l ? text.Extent(l, l.layoutScale) : Shapes.Rl(u.screenRect);
                float reach = u is Button || ReferenceEquals(u, ui.Focused) ? far : 2;
                clear = !Overlap(whole, new Rectangle(ur.X - reach, ur.Y - reach, ur.Width + 2 * reach, ur.Height + 2 * reach));
            }
            // The mirrors are shown with the 3D view, under every widget.
            var cams = world.Render.Cameras;
            for (int k = 0; k < cams.Count && clear; k++)
                if (cams[k].mirrorFrame is { } f && cams[k].isActiveAndEnabled && f.isActiveAndEnabled) clear = !Overlap(whole, Shapes.Rl(f.screenRect));
            if (guiAt <= i)
            {
                var draws = world.Gui.Draws;
                for (int k = 0; k < draws.Count && clear; k++) clear = draws[k].tint.a <= 0 || !Overlap(whole, Shapes.Rl(draws[k].rect));
            }
            if (!clear) continue;
            var c = Colors.ToRl(p.color);
            coveredParts.Add(Covers.Count);
            AddCover(top, c); AddCover(middle, c); AddCover(bottom, c);
            coveredCount.Add(Covers.Count - coveredParts[^1]);
            coveredAt.Add(i); coveredRim.Add(rim);
        }
    }

    void AddCover(Rectangle part, RColor c) { if (part.Width > 0 && part.Height > 0) Covers.Add(new Cover(part, c)); }

    static bool DrawsNothing(Widget w) => w switch
    {
        Panel p => p.color.a <= 0 && p.border.a <= 0,
        Button b => b.color.a <= 0,
        Image im => im.color.a <= 0 || im.fillAmount <= 0f,
        Label l => l.color.a <= 0 || l.text.Length == 0,
        _ => false,
    };

    static bool Overlap(Rectangle a, Rectangle b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>-1 when the widget at i is drawn whole; else the rim to draw of it (0: none, a square face).</summary>
    int CoveredRim(int i) => CoveredIndex(i) is int k and >= 0 ? coveredRim[k] : -1;

    int CoveredIndex(int i)
    {
        for (int k = 0; k < coveredAt.Count; k++) if (coveredAt[k] == i) return k;
        return -1;
    }

    /// <summary>Whether part (none counts) lies inside one of the parts of the k-th covered panel.</summary>
    bool Within(Rectangle part, int k)
    {
        if (part.Width <= 0 || part.Height <= 0) return true;
        for (int n = coveredParts[k]; n < coveredParts[k] + coveredCount[k]; n++)
        {
            var q = Covers[n].rect;
            if (part.X >= q.X && part.Y >= q.Y && part.X + part.Width <= q.X + q.Width && part.Y + part.Height <= q.Y + q.Height) return true;
        }
        return false;
    }

    public void Draw(World world)
    {
        atlas.BeginFrame();
        var ui = world.Ui;
        var order = ui.DrawOrder;
        Widgets = 0;
        shadeAt = veilAt < order.Count ? veilAt : -1;
        veilAt = -1;
        Veiled(shadeAt >= 0);
        // The GUI pass goes between the game's canvases and those kept above it (the ad network's views).
        int guiAt = Math.Clamp(ui.GuiLayerIndex, 0, order.Count);
        for (int i = 0; i <= order.Count; i++)
        {
            if (i == guiAt) DrawGuiPass(world);
            // The GUI pass at the shade's place comes before it, under it.
            if (i == shadeAt) Veiled(false);
            if (i == order.Count) break;
            var w = order[i];
            if (!w.enabled) continue;
            float s = w.layoutScale;
            // The folded shade itself: what it would have drawn is mixed into everything under it.
            if (i == shadeAt) { Widgets++; continue; }
            // A covered panel: its plain part is drawn already, under the 3D view; here only its rim.
            if (coveredAt.Count > 0 && CoveredRim(i) is int rim and >= 0)
            {
                Widgets++;
                if (rim > 0) DrawPanel((Panel)w, s, rim);
                if (ReferenceEquals(w, ui.Focused)) DrawFocusRing(w, s);
                continue;
            }
            if (w is Panel frame && Rim(ui, i, frame, s) is int frameRim and > 0)
            {
                Widgets++;
                DrawPanel(frame, s, frameRim);
                continue;
            }
            if ((w is Panel || w is Button) && Group(ui, i, guiAt, s, out int end)) { Widgets += end - i; i = end - 1; continue; }
            Widgets++;
            DrawWidget(ui, w);
            if (ReferenceEquals(w, ui.Focused)) DrawFocusRing(w, s);
        }
        Veiled(false);
        Forget();
    }

    void Forget() { Covers.Clear(); coveredAt.Clear(); coveredRim.Clear(); coveredParts.Clear(); coveredCount.Clear(); }

    void Veiled(bool on)
    {
        if (on)
        {
            var u = veil.Uniform;
            Raylib.SetShaderValue(veilShader, veilLoc, u, ShaderUniformDataType.Vec4);
            Raylib.BeginShaderMode(veilShader);
            atlas.ScreenShader = veilShader;
        }
        else if (atlas.ScreenShader.Id != 0)
        {
            Raylib.EndShaderMode();
            atlas.ScreenShader = default;
        }
    }

    public void Dispose() { if (veilShader.Id != 0) Raylib.UnloadShader(veilShader); }

    void DrawWidget(UiSystem ui, Widget w)
    {
        float s = w.layoutScale;
        switch (w)
        {
            case Panel p: DrawPanel(p, s); break;
            case Image im: DrawImage(im, s); break;
            case Label l: text.Draw(l, s, atlas); break;
            case Button b: DrawButton(b, ui.LooksPressed(b), s); break;
            case Slider sl: DrawSlider(sl, s); break;
        }
    }

    /// <summary>
    /// A panel or button with what lies on it (the widgets after it in the order that are its children),
    /// drawn as one picture once none of them has changed for a while: the group is composed once into the
    /// atlas and then costs one quad, each pixel blended once instead of once per layer. False when the group
    /// is not baked (yet): the caller draws the root, and its children come as they are, each one a possible
    /// group of its own. end is the index after the group.
    /// </summary>
    bool Group(UiSystem ui, int at, int guiAt, float s, out int end)
    {
        var order = ui.DrawOrder;
        var root = order[at];
        var rt = root.transform;
        end = at + 1;
        while (end < order.Count && Under(order[end].transform, rt)) end++;
        // The GUI pass or the focus ring among them: drawn as they are.
        if (guiAt > at && guiAt < end) return false;
        if (shadeAt > at && shadeAt < end) return false;
        // Whatever lies on the root stays near it; the group's picture is as large as what its widgets cover.
        var rr = root.screenRect;
        float margin = MathF.Ceiling(8 * s) + 2;
        var near = new Rectangle(rr.x - margin, rr.y - margin, rr.width + 2 * margin, rr.height + 2 * margin);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var h1 = new HashCode(); var h2 = new HashCode();
        h2.Add(0x5eed);
        // The root on its own, for when what lies on it keeps changing.
        var lone = default(Rectangle);
        HashCode l1 = default, l2 = default;
        for (int i = at; i < end; i++)
        {
            var w = order[i];
            if (ReferenceEquals(w, ui.Focused) || !Steady(w, ui, w.layoutScale, near, ref h1, ref h2, out var ext))
            {
                // What comes before it still makes a picture (a map under its moving marker, a gauge under its
                // running needle); it and the rest are drawn after, as they are.
                if (i - at < 2) return false;
                end = i;
                break;
            }
            if (ext.Width > 0 && ext.Height > 0)
            {
                x0 = MathF.Min(x0, ext.X); y0 = MathF.Min(y0, ext.Y); x1 = MathF.Max(x1, ext.X + ext.Width); y1 = MathF.Max(y1, ext.Y + ext.Height);
            }
            if (i == at) { lone = ext; l1 = h1; l2 = h2; }
        }
        if (x1 <= x0 || y1 <= y0) return false;
        if (Picture(ui, at, end, new Rectangle(x0, y0, x1 - x0, y1 - y0), h1, h2)) return true;
        // Not settled, mostly because a label on it keeps changing (the speedometer's readout): a root drawn in
        // slices is still one quad, and what lies on it comes after, as it is.
        if (end - at < 2 || lone.Width <= 0 || lone.Height <= 0 || !Sliced(root, root.layoutScale) || !Picture(ui, at, at + 1, lone, l1, l2)) return false;
        end = at + 1;
        return true;
    }

    /// <summary>The widgets from at to end drawn as one picture over area, once it has settled; false until then.</summary>
    bool Picture(UiSystem ui, int at, int end, Rectangle area, HashCode h1, HashCode h2)
    {
        var order = ui.DrawOrder;
        float bx = MathF.Floor(area.X), by = MathF.Floor(area.Y), bw = MathF.Ceiling(area.X + area.Width) - bx, bh = MathF.Ceiling(area.Y + area.Height) - by;
        if (!atlas.FitsScratch((int)bw, (int)bh)) return false;
        var bounds = new Rectangle(bx, by, bw, bh);
        int a = h1.ToHashCode(), b = h2.ToHashCode();
        if (!atlas.Find(new UiAtlas.Key(order[at], a, b, end - at, 0, 0), (int)bw, (int)bh, out var texels, out bool bake)) return false;
        if (bake)
        {
            atlas.BeginLabel(texels);
            atlas.Composing = true;
            Rlgl.PushMatrix();
            Rlgl.Translatef(-bx, -by, 0);
            for (int i = at; i < end; i++) if (order[i].enabled) DrawWidget(ui, order[i]);
            Rlgl.PopMatrix();
            atlas.Composing = false;
            atlas.EndLabel(texels);
        }
        atlas.Quad(texels, bounds, RColor.White);
        return true;
    }

    static bool Sliced(Widget w, float s) => w switch
    {
        Panel p => p.sprite == null && !Square(p, s),
        Button b => b.sprite == null && b.color.a > 0,
        _ => false,
    };

    // A plain panel with square corners and no border: one quad, no slices.
    static bool Square(Panel p, float s) => p.sprite == null && p.cornerRadius * s < 0.5f && p.border.a <= 0;

    /// <summary>TRELLOVAN_DRAW_ALL=1 draws a frame's see-through middle too: the picture to compare with.</summary>
    static readonly bool DrawAll = Environment.GetEnvironmentVariable("TRELLOVAN_DRAW_ALL") == "1";

    /// <summary>
    /// A frame (a rounded panel with a border and nothing inside: the rear view's, over the mirror's picture) is
    /// drawn as its rim alone, edges and corners: its middle would blend nothing into every pixel it covers.
    /// The rim's width, or 0 where the panel is drawn as usual.
    /// </summary>
    int Rim(UiSystem ui, int at, Panel p, float s)
    {
        if (DrawAll || p.color.a > 0 || p.sprite != null || p.border.a <= 0 || ReferenceEquals(p, ui.Focused) || Square(p, s)) return 0;
        var order = ui.DrawOrder;
        if (at + 1 < order.Count && Under(order[at + 1].transform, p.transform)) return 0;
        return WidgetLooks.PlainParts(Shapes.Rl(p.screenRect), p.cornerRadius * s, BorderWidth(s), 0, out _, out _, out _, out int rim) ? rim : 0;
    }

    static bool Under(Trellovan.Engine.Transform t, Trellovan.Engine.Transform root)
    {
        for (var p = t.parent; p != null; p = p.parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// Adds what a widget looks like to the hashes; false when it cannot go in a group picture: it reaches
    /// past the group's bounds, or is drawn with clipping (a bar filled part of the way).
    /// </summary>
    bool Steady(Widget w, UiSystem ui, float s, Rectangle bounds, ref HashCode h1, ref HashCode h2, out Rectangle ext)
    {
        var r = w.screenRect;
        // Drops and borders reach a little past a widget; what draws nothing covers nothing.
        float reach = MathF.Ceiling(6 * s) + 2;
        ext = new Rectangle(r.x - 1, r.y - 1, r.width + 2, r.height + reach);
        switch (w)
        {
            case Panel p:
                if (p.color.a <= 0 && p.border.a <= 0) ext = default;
                Add(ref h1, ref h2, p.color); Add(ref h1, ref h2, p.border); h1.Add(p.cornerRadius); Add(ref h1, ref h2, p.sprite?.texture);
                break;
            case Image im:
                if (im.fillAmount < 1f && im.fillAmount > 0f) return false;
                if (im.color.a <= 0 || im.fillAmount <= 0f) ext = default;
                Add(ref h1, ref h2, im.color); h1.Add(im.fillAmount); h1.Add(im.cornerRadius); h1.Add(im.preserveAspect); Add(ref h1, ref h2, im.sprite?.texture);
                break;
            case Label l:
                ext = l.color.a > 0 ? text.Extent(l, s) : default;
                h1.Add(l.textVersion); h2.Add(l.text.Length); h1.Add(l.fontSize); Add(ref h1, ref h2, l.color); h1.Add((int)l.align); h1.Add(l.shadow);
                break;
            case Button b:
                if (b.color.a <= 0) ext = default;
                h1.Add(ui.LooksPressed(b)); h1.Add(b.interactable);
                Add(ref h1, ref h2, b.color); Add(ref h1, ref h2, b.pressedColor); Add(ref h1, ref h2, b.disabledColor); Add(ref h1, ref h2, b.border);
                h1.Add(b.cornerRadius); Add(ref h1, ref h2, b.sprite?.texture);
                break;
            case Slider sl:
                h1.Add(sl.normalizedValue); h1.Add(sl.interactable); Add(ref h1, ref h2, sl.background); Add(ref h1, ref h2, sl.fill);
                ext = new Rectangle(r.x - r.height, r.y - r.height, r.width + 2 * r.height, r.height * 3);
                break;
        }
        if (ext.Width > 0 && (ext.X < bounds.X || ext.Y < bounds.Y || ext.X + ext.Width > bounds.X + bounds.Width || ext.Y + ext.Height > bounds.Y + bounds.Height)) return false;
        h1.Add(w.enabled); h1.Add(r.x); h1.Add(r.y); h2.Add(r.width); h2.Add(r.height);
        h2.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(w));
        return true;
    }

    static void Add(ref HashCode h1, ref HashCode h2, Color c) { h1.Add(c.r); h1.Add(c.g); h2.Add(c.b); h2.Add(c.a); }

    static void Add(ref HashCode h1, ref HashCode h2, Trellovan.Engine.Texture? t)
    {
        if (t == null) { h1.Add(0); return; }
        h1.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t)); h2.Add(t.version);
    }

    // The keyboard and gamepad focus: a warm ring just outside the widget, gently pulsing.
    static void DrawFocusRing(Widget w, float s)
    {
        float gap = 7f * s;
        var r = Shapes.Rl(w.screenRect);
        r = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        float radius = (w is Button b ? b.cornerRadius * s : r.Height / 2) + gap;
        int a = (int)(200 + 55 * MathF.Sin((float)Raylib.GetTime() * 5f));
        float t = MathF.Max(3f, 7f * s);
        // Dark edges outside and inside the bright ring keep it visible on light cards and dark ones, and
        // apart from the button itself; on a warm yellow or orange button the ring turns cool.
        Shapes.Border(new Rectangle(r.X - t * 0.6f, r.Y - t * 0.6f, r.Width + t * 1.2f, r.Height + t * 1.2f), radius + t * 0.6f, t * 0.6f, new RColor(10, 14, 24, a / 2));
        var inner = new Rectangle(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
        Shapes.Border(inner, MathF.Max(0, radius - t), MathF.Max(1f, t * 0.5f), new RColor(10, 14, 24, 170));
        Shapes.Border(r, radius, t, Warm(w) ? new RColor(96, 230, 255, a) : new RColor(255, 214, 74, a));
    }

    /// <summary>A button whose colour is close to the ring's own yellow.</summary>
    static bool Warm(Widget w)
    {
        if (w is not Button b) return false;
        var c = b.color;
        return c.r > 0.75f && c.g > 0.45f && c.b < 0.45f;
    }

    void DrawGuiPass(World world)
    {
        var draws = world.Gui.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.tint.a <= 0) continue;
            Picture(d.texture, Shapes.Rl(d.rect), Colors.ToRl(d.tint));
        }
    }

    static float BorderWidth(float s) => MathF.Max(1f, 3f * s);

    void DrawPanel(Panel p, float s, int hollow = 0)
    {
        var r = Shapes.Rl(p.screenRect);
        float radius = p.cornerRadius * s;
        // A square plain panel (a page, a full-window shade) is one quad: whole tiles for the rasteriser, no slices.
        if (Square(p, s)) { if (p.color.a > 0) Raylib.DrawRectangleRec(r, Colors.ToRl(p.color)); return; }
        if (p.sprite == null && (p.color.a > 0 || p.border.a > 0)
            && looks.Draw(r, radius, 0, Colors.ToRl(p.color), default, default, Colors.ToRl(p.border), BorderWidth(s), hollow)) return;
        if (p.color.a > 0)
        {
            if (p.sprite != null) Picture(p.sprite.texture, r, Colors.ToRl(p.color));
            else Shapes.Rounded(r, radius, Colors.ToRl(p.color));
        }
        if (p.border.a > 0) Shapes.Border(r, radius, BorderWidth(s), Colors.ToRl(p.border));
    }

    void DrawImage(Image im, float s)
    {
        if (im.color.a <= 0) return;
        var r = Shapes.Rl(im.screenRect);
        var tint = Colors.ToRl(im.color);
        if (im.sprite != null)
        {
            var tex = textures.Get(im.sprite.texture);
            if (im.preserveAspect) r = Shapes.Fit(r, tex.Width, tex.Height);
            if (im.fillAmount >= 1f) Picture(im.sprite.texture, r, tint);
            else Fills.Picture(tex, r, im.fillAmount, im.fillMethod, tint);
            return;
        }
        float fill = im.fillAmount, radius = im.cornerRadius * s;
        if (fill <= 0f) return;
        if (radius >= 0.5f && (fill >= 1f || im.fillMethod != FillMethod.Radial))
        {
            // A rounded face from the looks, cut at its fill line: the same batch as the rest, no clipping state.
            var clip = fill >= 1f ? new Rectangle(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2)
                : im.fillMethod == FillMethod.Horizontal ? new Rectangle((int)r.X, r.Y - 1, MathF.Ceiling(r.Width * fill), r.Height + 2)
                : new Rectangle(r.X - 1, MathF.Floor(r.Y + r.Height - r.Height * fill), r.Width + 2, MathF.Ceiling(r.Height * fill) + 1);
            if (looks.Face(r, radius, tint, clip)) return;
        }
        Fills.Plain(r, radius, fill, im.fillMethod, tint);
    }

    /// <summary>
    /// A picture drawn over dst, cut to its visible part: from its baked copy in the atlas once it has been
    /// drawn at this size for a few frames (texel to pixel, the same texels as drawing it), else as it is.
    /// </summary>
    void Picture(Trellovan.Engine.Texture t, Rectangle dst, RColor tint)
    {
        var tex = textures.Get(t);
        var v = TextureCache.Visible(tex);
        if (v.Width <= 0 || v.Height <= 0 || tex.Width <= 0 || tex.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) return;
        float kx = dst.Width / tex.Width, ky = dst.Height / tex.Height;
        var cut = new Rectangle(dst.X + v.X * kx, dst.Y + v.Y * ky, v.Width * kx, v.Height * ky);
        // Sixteenths of a pixel: a picture that has settled bakes once, whatever rounding its layout had.
        int qx = (int)MathF.Round((cut.X - MathF.Floor(cut.X)) * 16), qy = (int)MathF.Round((cut.Y - MathF.Floor(cut.Y)) * 16);
        int qw = (int)MathF.Round(cut.Width * 16), qh = (int)MathF.Round(cut.Height * 16);
        var inPlace = new Rectangle(qx / 16f, qy / 16f, qw / 16f, qh / 16f);
        int bw = (int)MathF.Ceiling(inPlace.X + inPlace.Width), bh = (int)MathF.Ceiling(inPlace.Y + inPlace.Height);
        if (bw > 0 && bh > 0 && atlas.Find(new UiAtlas.Key(t, t.version, qw, qh, qx, qy), bw, bh, out var texels, out bool bake))
        {
            if (bake) atlas.BakePicture(texels, tex, v, inPlace);
            atlas.Quad(texels, new Rectangle(MathF.Floor(cut.X), MathF.Floor(cut.Y), bw, bh), tint);
            return;
        }
        Raylib.DrawTexturePro(tex, v, cut, Vector2.Zero, 0, tint);
    }

    void DrawButton(Button b, bool pressed, float s)
    {
        // A see-through button is a hit area; it stays unseen in every state.
        if (b.color.a <= 0) return;
        var c = !b.interactable ? b.disabledColor : pressed ? b.pressedColor : b.color;
        var r = Shapes.Rl(b.screenRect);
        float radius = b.cornerRadius * s;
        if (b.sprite == null)
        {
            // The same layers as below, painted once into a look and drawn in one pass.
            float drop = pressed || !b.interactable ? 1.5f * s : 5f * s;
            var top = !pressed && b.interactable && r.Height > 8 ? new RColor(255, 255, 255, (int)(22 * c.a)) : default;
            if (looks.Draw(r, radius, c.a > 0 ? drop : 0, Colors.ToRl(c), c.a > 0 ? new RColor(0, 0, 0, (int)(60 * c.a)) : default, c.a > 0 ? top : default,
                    Colors.ToRl(b.border), BorderWidth(s) * 0.75f)) return;
        }
        if (c.a > 0)
        {
            if (b.sprite != null) Picture(b.sprite.texture, r, Colors.ToRl(c));
            else
            {
                // A soft drop under a raised button; pressed, the drop shrinks and the button looks pushed in.
                float lift = pressed || !b.interactable ? 1.5f * s : 5f * s;
                Shapes.Rounded(new Rectangle(r.X, r.Y + lift, r.Width, r.Height), radius, new RColor(0, 0, 0, (int)(60 * c.a)));
                Shapes.Rounded(r, radius, Colors.ToRl(c));
                // A faint lighter top half gives the face some depth.
                if (!pressed && b.interactable && r.Height > 8) Shapes.TopHalf(r, radius, new RColor(255, 255, 255, (int)(22 * c.a)));
            }
        }
        if (b.border.a > 0) Shapes.Border(r, radius, BorderWidth(s) * 0.75f, Colors.ToRl(b.border));
    }

    void DrawSlider(Slider sl, float s)
    {
        var r = Shapes.Rl(sl.screenRect);
        float dim = sl.interactable ? 1f : 0.5f;
        float th = MathF.Max(4f, r.Height * 0.32f);
        float knobR = MathF.Max(th, r.Height * 0.42f);
        // The track spans the whole widget because dragging maps the full width to the value: the knob stays under the pointer.
        var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        Shapes.Rounded(track, th / 2, Colors.ToRl(sl.background, dim));
        float v = Math.Clamp(sl.normalizedValue, 0f, 1f);
        if (v > 0) Shapes.Rounded(new Rectangle(track.X, track.Y, MathF.Max(th, track.Width * v), th), th / 2, Colors.ToRl(sl.fill, dim));
        var knob = new Vector2(track.X + track.Width * v, r.Y + r.Height / 2);
        Raylib.DrawCircleV(knob + new Vector2(0, 2.5f * s), knobR, new RColor(0, 0, 0, (int)(70 * dim)));
        Raylib.DrawCircleV(knob, knobR, Colors.ToRl(Color.White, dim));
        Raylib.DrawCircleV(knob, knobR * 0.45f, Colors.ToRl(sl.fill, dim));
    }
}
