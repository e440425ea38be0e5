using System.Numerics;
using Raylib_cs;
using Trellovan.Engine;
using RColor = Raylib_cs.Color;
using Color = Trellovan.Engine.Color;
using Image = Trellovan.Engine.Image;

namespace Trellovan.Desktop.Render;

/// <summary>Draws the laid-out widgets of the canvases in their order, with the GUI pass over the game's canvases.</summary>
sealed class UiRenderer
{
    readonly TextureCache textures;
    readonly TextCache text;
    readonly WidgetLooks looks;
    readonly UiAtlas atlas;
    public int Widgets { get; private set; }

    public UiRenderer(TextureCache textures, TextCache text, WidgetLooks looks) { this.textures = textures; this.text = text; this.looks = looks; atlas = looks.Atlas; }

    public void Draw(World world)
    {
        atlas.BeginFrame();
        var ui = world.Ui;
        float s = ui.Scale;
        var order = ui.DrawOrder;
        Widgets = 0;
        // The GUI pass goes between the game's canvases and those kept above it (the ad network's views).
        int guiAt = Math.Clamp(ui.GuiLayerIndex, 0, order.Count);
        for (int i = 0; i <= order.Count; i++)
        {
            if (i == guiAt) DrawGuiPass(world);
            if (i == order.Count) break;
            var w = order[i];
            if (!w.enabled) continue;
            Widgets++;
            switch (w)
            {
                case Panel p: DrawPanel(p, s); break;
                case Image im: DrawImage(im, s); break;
                case Label l: text.Draw(l, s, atlas); break;
                case Button b: DrawButton(b, ui.LooksPressed(b), s); break;
                case Slider sl: DrawSlider(sl, s); break;
            }
            if (ReferenceEquals(w, ui.Focused)) DrawFocusRing(w, s);
        }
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
        // A dark edge outside the bright ring keeps it visible on light cards as well as dark ones.
        Shapes.Border(new Rectangle(r.X - t * 0.6f, r.Y - t * 0.6f, r.Width + t * 1.2f, r.Height + t * 1.2f), radius + t * 0.6f, t * 0.6f, new RColor(10, 14, 24, a / 2));
        Shapes.Border(r, radius, t, new RColor(255, 214, 74, a));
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

    void DrawPanel(Panel p, float s)
    {
        var r = Shapes.Rl(p.screenRect);
        float radius = p.cornerRadius * s;
        if (p.sprite == null && (p.color.a > 0 || p.border.a > 0)
            && looks.Draw(r, radius, 0, Colors.ToRl(p.color), default, default, Colors.ToRl(p.border), BorderWidth(s))) return;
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
