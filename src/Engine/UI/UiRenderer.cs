/*
 * Paints the widgets of a UiSystem through raylib, once per call to Draw. Draw sets the screen
 * size, rebuilds the draw list, sends each widget to the method for its kind, and then adds the
 * open drop-down list and the focus ring on top. The drawing methods work in screen pixels and get
 * raylib handles from FontOf and TextureOf, which upload on first use and keep the results in
 * dictionaries shared by the whole renderer. Text layouts are cached on the Text widgets instead.
 * Dispose releases the cached handles, which it can do only while the window is open.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;
using Engine.Core;
using Engine.Rendering;
using Color = Engine.Rendering.Color;
using Image = Engine.UI.Image;
using Texture = Engine.Rendering.Texture;

namespace Engine.UI;

/// <summary>Draws the canvases on top of the 3D view. Needs an open window.</summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly Runtime runtime;
    /// <summary>
    /// Keyed by object identity. The version is that of the pixels last uploaded, so a texture
    /// whose Version has moved on is uploaded again.
    /// </summary>
    private readonly Dictionary<Texture, (RlTexture Tex, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by font and rasterised size in device pixels, not by the size a caller asks for. The
    /// blocks tell which characters the atlas holds; reloading a size only adds to them.
    /// </summary>
    private readonly Dictionary<(UiFont, int), (RlFont Font, UiFont.Blocks Blocks)> fonts = new();
    /// <summary>
    /// Pairs not to try again. Size 0 stands for a font without file data; real sizes start at 4,
    /// so the two uses cannot collide.
    /// </summary>
    private readonly HashSet<(UiFont, int)> unloadable = new();
    /// <summary>
    /// Null-terminated bytes of label strings. Nothing removes an entry, so this suits options and
    /// captions that recur; text that changes often belongs in a Text widget, whose buffer is
    /// reused.
    /// </summary>
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);

    public UiRenderer(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// The order matters: Scale follows from the screen size, and RebuildDrawList also drops focus
    /// from a widget that can no longer hold it, so both must precede the drawing and the focus
    /// ring.
    /// </summary>
    public void Draw()
    {
        var ui = runtime.Ui;
        ui.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.RebuildDrawList();
        var list = ui.DrawListMutable;
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            var alpha = UiSystem.GroupAlpha(w.GameObject);
            if (alpha <= 0.001f) continue;
            switch (w)
            {
                case Image img: DrawImage(img, alpha); break;
                case Text t: DrawText(t, alpha); break;
                case Slider s: DrawSlider(s, alpha); break;
                case Dropdown d: DrawDropdown(d, alpha); break;
            }
        }
        // Drawn after the widgets because the open list lies over them, just as UiSystem offers a
        // press to the open list before it hit-tests anything else.
        if (ui.OpenDropdown is { } open) DrawList(open, ui);
        if (ui.FocusedWidget is { } f)
        {
            var r = Grow(f.ScreenRect, 4f * ui.Scale);
            Raylib.DrawRectangleRoundedLinesEx(ToRl(r), 0.3f, 8, 3f * ui.Scale, new RlColor(255, 214, 64, 255));
        }
        // Draw what is batched now, so that a screenshot read before the buffer swap holds it.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Settles colour and sprite first, then the rectangle, then picks one way to draw: pie, plain
    /// rectangle, nine patches or a single textured quad. Each case returns, so their order decides
    /// which wins.
    /// </summary>
    private void DrawImage(Image img, float alpha)
    {
        var rect = img.ScreenRect;
        var color = img.Color;
        var sprite = img.Sprite;
        // An enabled button on the same object multiplies its state colour into the image's and
        // may swap the sprite; without a state sprite the image keeps its own.
        if (img.GameObject.GetComponent<Button>() is { Enabled: true } b)
        {
            var tint = b.StateColor;
            color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
            sprite = b.StateSprite ?? sprite;
        }
        var c = ToRl(color, alpha);
        // Tested after conversion to bytes, so an opacity below about 0.002, which rounds to 0, is
        // skipped too.
        if (c.A == 0) return;
        var fill = img.ClampedFill;
        if (fill <= 0f) return;
        var tex = sprite is null ? default : TextureOf(sprite.Texture);
        var texW = sprite is null ? 1f : sprite.Texture.Width;
        var texH = sprite is null ? 1f : sprite.Texture.Height;
        if (sprite is not null && img.PreserveAspect)
        {
            // The smaller ratio makes the sprite fit both ways, and the pivot shares out the space
            // left. A 100×50 sprite in a 200×200 rectangle gets s = 2, so 200×100, and a pivot Y
            // of 0.5 moves it down by 50.
            var s = Math.Min(rect.Width / texW, rect.Height / texH);
            var w = texW * s;
            var h = texH * s;
            rect = new RectF(rect.X + (rect.Width - w) * img.Pivot.X, rect.Y + (rect.Height - h) * img.Pivot.Y, w, h);
        }

        // A full pie is the whole rectangle, so it falls through to the ordinary drawing below.
        if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(sprite is null ? Rlgl.GetTextureIdDefault() : tex.Id, rect, fill, !img.FillFromEnd, c);
            return;
        }
        var src = new Rectangle(0, 0, texW, texH);
        var dst = rect;
        // Source and destination are cut by the same fraction, so the picture is uncovered rather
        // than squeezed. With width 200, fill 0.25 and FillFromEnd, the target starts at X + 150
        // and the source at 0.75 of the texture.
        if (fill < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                var cut = rect.Width * fill;
                dst = img.FillFromEnd ? new RectF(rect.X + rect.Width - cut, rect.Y, cut, rect.Height) : rect with { Width = cut };
                src = img.FillFromEnd ? new Rectangle(texW * (1 - fill), 0, texW * fill, texH) : new Rectangle(0, 0, texW * fill, texH);
            }
            else
            {
                // Y grows downwards, so the normal fill keeps the bottom part and rises;
                // FillFromEnd keeps the top part.
                var cut = rect.Height * fill;
                dst = img.FillFromEnd ? rect with { Height = cut } : new RectF(rect.X, rect.Y + rect.Height - cut, rect.Width, cut);
                src = img.FillFromEnd ? new Rectangle(0, 0, texW, texH * fill) : new Rectangle(0, texH * (1 - fill), texW, texH * fill);
            }
        }
        if (sprite is null)
        {
            // The source rectangle is not used without a sprite. A rotated one turns about the
            // centre of the part left after the cut.
            if (img.Rotation == 0f) Raylib.DrawRectangleRec(ToRl(dst), c);
            else Raylib.DrawRectanglePro(CentreRect(dst), dst.Size * 0.5f, img.Rotation, c);
            return;
        }
        // Borders keep their thickness only on a full, unrotated image; otherwise the sprite is
        // stretched as one piece.
        if (sprite.HasBorder && fill >= 1f && img.Rotation == 0f)
        {
            DrawSliced(tex, sprite, dst, runtime.Ui.Scale, c);
            return;
        }
        Raylib.DrawTexturePro(tex, src, CentreRect(dst), dst.Size * 0.5f, img.Rotation, c);
    }

    // Raylib turns a rectangle about its origin point: the rectangle is given by where that point lies.
    private static Rectangle CentreRect(RectF r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);

    /// <summary>
    /// Cuts the sprite into a 3×3 grid: corners keep their scaled size, edges stretch along one
    /// axis and the middle along both.
    /// </summary>
    private static void DrawSliced(RlTexture tex, Sprite sprite, RectF r, float scale, RlColor c)
    {
        var b = sprite.Border; // left, top, right, bottom
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Borders shrink together when the rectangle is smaller than both of them.
        var k = Math.Min(1f, Math.Min(r.Width / Math.Max(1e-3f, (b.X + b.Z) * scale), r.Height / Math.Max(1e-3f, (b.Y + b.W) * scale)));
        // With left and right borders of 20 at scale 1 in a rectangle 30 wide, k is 0.75: each
        // border becomes 15 and the middle column has no width. One k for both axes keeps the
        // corners in proportion.
        float l = b.X * scale * k, t = b.Y * scale * k, rr = b.Z * scale * k, bb = b.W * scale * k;
        // Cut positions: sx and sy in texture pixels, dx and dy on screen. Equal indices belong
        // together, so patch x runs from entry x to x + 1 in both.
        Span<float> sx = [0, b.X, tw - b.Z, tw];
        Span<float> sy = [0, b.Y, th - b.W, th];
        Span<float> dx = [r.X, r.X + l, r.X + r.Width - rr, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + t, r.Y + r.Height - bb, r.Y + r.Height];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                var dw = dx[x + 1] - dx[x];
                var dh = dy[y + 1] - dy[y];
                // A side without a border, or a middle squeezed away, leaves an empty patch.
                if (dw <= 0 || dh <= 0) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(sx[x], sy[y], sx[x + 1] - sx[x], sy[y + 1] - sy[y]), new Rectangle(dx[x], dy[y], dw, dh), Vector2.Zero, 0f, c);
            }
    }

    /// <summary>A pie from twelve o'clock, textured across the whole rectangle.</summary>
    private static void DrawRadial(uint textureId, RectF r, float fill, bool clockwise, RlColor c)
    {
        var centre = r.Center;
        var half = r.Size * 0.5f;
        // A full turn has 48 steps of 7.5°, so a fill of 0.25 takes 12; tiny fills still get two.
        var segments = Math.Max(2, (int)MathF.Ceiling(fill * 48));
        // Begin starts a new batch entry with the default texture, so the texture comes after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var prev = Edge(0f);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(fill * i / segments);
            // Both windings: the pie's direction flips with the fill direction and culling must not eat it.
            Vertex(centre); Vertex(prev); Vertex(next);
            Vertex(centre); Vertex(next); Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // Finds where the ray at t turns leaves the rectangle. With half sizes 50 and 30, t =
        // 0.125 points 45° up and right; the top is reached first, at centre + (30, −30). The
        // small minimums avoid division by zero in a flat rectangle.
        Vector2 Edge(float t)
        {
            var a = t * 2f * MathF.PI * (clockwise ? 1f : -1f);
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var s = 1f / Math.Max(MathF.Abs(d.X) / Math.Max(1e-3f, half.X), MathF.Abs(d.Y) / Math.Max(1e-3f, half.Y));
            return centre + d * s;
        }

        // Texture coordinates follow the position in the whole rectangle, so the pie uncovers the
        // picture without bending it.
        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - r.X) / Math.Max(1e-3f, r.Width), (p.Y - r.Y) / Math.Max(1e-3f, r.Height));
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>
    /// The lines of one Text together with the inputs they were made from. DrawText compares those
    /// inputs to decide whether the lines still hold.
    /// </summary>
    private sealed class TextLayout
    {
        public string Value = "";
        public int Px;
        public float Width;
        public bool Wrap;
        public UiFont? Font;
        public UiFont.Blocks Blocks;
        /// <summary>
        /// Bytes end at the first zero, not at the array's length, since a reused buffer can be
        /// longer than its text.
        /// </summary>
        public readonly List<(byte[] Bytes, float Width)> Lines = new();
    }

    private void DrawText(Text t, float alpha)
    {
        if (string.IsNullOrEmpty(t.Value)) return;
        var scale = runtime.Ui.Scale;
        var rect = t.ScreenRect;
        var px = Math.Clamp((int)MathF.Round(t.FontSize * scale), 4, 400);
        // Scanning the characters is needed only when the string has changed; otherwise the blocks
        // stored with the layout still apply.
        var blocks = t.RenderCache is TextLayout known && string.Equals(known.Value, t.Value, StringComparison.Ordinal) ? known.Blocks : UiFont.BlocksOf(t.Value);
        // Fetched on each draw and not kept in the layout: FontOf may unload a font to reload it
        // with more blocks, which would leave a stored handle dangling.
        var font = FontOf(t.Font, px, blocks);
        var spacing = Spacing(t.Font, px);
        // Rectangle width counts only for wrapped text, and changes up to half a pixel are
        // ignored. Position, colour and alignment are applied below, so changing them needs no new
        // layout.
        if (t.RenderCache is not TextLayout lay || !string.Equals(lay.Value, t.Value, StringComparison.Ordinal) || lay.Px != px || lay.Wrap != t.Wrap || lay.Font != t.Font ||
            (t.Wrap && MathF.Abs(lay.Width - rect.Width) > 0.5f))
        {
            // The old layout object is kept so that Layout can reuse its line buffer.
            lay = t.RenderCache as TextLayout ?? new TextLayout();
            Layout(lay, t.Value, font, px, spacing, t.Wrap ? rect.Width : float.MaxValue);
            lay.Value = t.Value;
            lay.Px = px;
            lay.Wrap = t.Wrap;
            lay.Font = t.Font;
            lay.Blocks = blocks;
            lay.Width = rect.Width;
            t.RenderCache = lay;
        }
        var lineH = px * 1.2f;
        // The gap after the last line is left out, so centring is even: three lines at 20 px take
        // 3 × 24 − 4 = 68.
        var total = lay.Lines.Count * lineH - (lineH - px);
        var y = t.VerticalAlignment switch
        {
            TextVerticalAlign.Top => rect.Y,
            TextVerticalAlign.Bottom => rect.Y + rect.Height - total,
            _ => rect.Y + (rect.Height - total) * 0.5f,
        };
        var shadow = t.ShadowColor.A > 0f ? ToRl(t.ShadowColor, alpha) : default;
        var colour = ToRl(t.Color, alpha);
        foreach (var (bytes, width) in lay.Lines)
        {
            var x = t.Alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            fixed (byte* p = bytes)
            {
                if (shadow.A > 0) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y) + new Vector2(1.5f, 1.5f) * scale, px, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), px, spacing, colour);
            }
            y += lineH;
        }
    }

    /// <summary>
    /// Fills only the lines; the caller records the inputs. A maxWidth of float.MaxValue means no
    /// wrapping.
    /// </summary>
    private static void Layout(TextLayout lay, string text, RlFont font, int px, float spacing, float maxWidth)
    {
        if (maxWidth == float.MaxValue && text.IndexOf('\n') < 0)
        {
            // One unwrapped line (speed, counters): refill the line's buffer instead of allocating.
            var n = Encoding.UTF8.GetByteCount(text);
            // Must be taken before the lines are cleared below.
            var buffer = lay.Lines.Count == 1 ? lay.Lines[0].Bytes : null;
            if (buffer is null || buffer.Length < n + 1) buffer = new byte[Math.Max(n + 1, 16)];
            Encoding.UTF8.GetBytes(text, buffer);
            // Ends the text inside a longer buffer: when "99" replaces "120", the third byte still
            // holds the old "0" until this line.
            buffer[n] = 0;
            float width;
            fixed (byte* p = buffer) width = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
            lay.Lines.Clear();
            lay.Lines.Add((buffer, width));
            return;
        }
        lay.Lines.Clear();
        // Split keeps empty parts, so a blank line in the text still takes up a line's height.
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth == float.MaxValue)
            {
                Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word goes to the next line when adding it would pass the width. A word too
                // wide by itself is not broken: with the line still empty it is accepted and
                // sticks out.
                if (line.Length > 0 && Measure(candidate) > maxWidth)
                {
                    Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            // Adds the words left over, or an empty line for an empty paragraph.
            Add(line.ToString());
        }

        void Add(string s) => lay.Lines.Add((Utf8Z(s), Measure(s)));

        float Measure(string s)
        {
            var b = Utf8Z(s);
            fixed (byte* p = b) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
        }
    }

    private static byte[] Utf8Z(string s)
    {
        // The extra byte stays zero in a new array and serves as the terminator raylib needs.
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    private void DrawSlider(Slider s, float alpha)
    {
        var r = s.ScreenRect;
        var barH = r.Height * 0.42f;
        var bar = new RectF(r.X, r.Y + (r.Height - barH) * 0.5f, r.Width, barH);
        // A slider without a handle is never dimmed, even when it takes no input.
        var dim = s.IsInteractable || !s.ShowHandle ? 1f : 0.6f;
        Raylib.DrawRectangleRounded(ToRl(bar), 1f, 8, ToRl(s.BackgroundColor, alpha));
        // At least as wide as it is high, so the rounded ends keep their shape at small values: a
        // bar 200 wide and 17 high at 0.02 fills 17, not 4. At exactly zero nothing is filled.
        var filled = bar with { Width = Math.Max(barH, bar.Width * s.NormalizedValue) };
        if (s.NormalizedValue > 0f) Raylib.DrawRectangleRounded(ToRl(filled), 1f, 8, ToRl(s.FillColor, alpha * dim));
        if (!s.ShowHandle) return;
        var hx = r.X + r.Width * s.NormalizedValue;
        Raylib.DrawCircleV(new Vector2(hx, r.Y + r.Height * 0.5f), r.Height * 0.5f, ToRl(s.HandleColor, alpha * dim));
    }

    private void DrawDropdown(Dropdown d, float alpha)
    {
        var r = d.ScreenRect;
        var scale = runtime.Ui.Scale;
        var dim = d.IsInteractable ? 1f : 0.55f;
        Raylib.DrawRectangleRounded(ToRl(r), 0.25f, 8, ToRl(d.BackgroundColor, alpha));
        // Leaves 14 reference pixels on the left and 34 on the right, where the arrow is centred
        // 22 from the edge.
        DrawLabel(d.Caption, new RectF(r.X + 14 * scale, r.Y, r.Width - 48 * scale, r.Height), d.FontSize, d.TextColor, alpha * dim, TextAlign.Left);
        var cx = r.X + r.Width - 22 * scale;
        var cy = r.Y + r.Height * 0.5f;
        var a = 7 * scale;
        var tc = ToRl(d.TextColor, alpha * dim);
        // Raylib wants triangle corners counter-clockwise on screen, so the upward and downward
        // arrows list theirs in different orders.
        if (d.IsOpen) Raylib.DrawTriangle(new Vector2(cx - a, cy + a * 0.5f), new Vector2(cx + a, cy + a * 0.5f), new Vector2(cx, cy - a * 0.6f), tc);
        else Raylib.DrawTriangle(new Vector2(cx - a, cy - a * 0.5f), new Vector2(cx, cy + a * 0.6f), new Vector2(cx + a, cy - a * 0.5f), tc);
    }

    /// <summary>
    /// Lights the row under the mouse and, while this drop-down has focus, also the row chosen by
    /// keyboard, so two rows can be lit at once.
    /// </summary>
    private void DrawList(Dropdown d, UiSystem ui)
    {
        var alpha = UiSystem.GroupAlpha(d.GameObject);
        var scale = ui.Scale;
        for (var i = 0; i < d.Options.Count; i++)
        {
            var r = d.GetItemRect(i);
            var hot = i == ui.HoveredItem || (ui.FocusedWidget == d && i == d.KeyboardIndex);
            Raylib.DrawRectangleRec(ToRl(r), ToRl(hot ? d.HighlightColor : d.ListColor, alpha));
            if (i == d.Value) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, 5 * scale, r.Height), ToRl(d.HighlightColor, alpha));
            DrawLabel(d.Options[i], new RectF(r.X + 14 * scale, r.Y, r.Width - 20 * scale, r.Height), d.FontSize, d.TextColor, alpha, TextAlign.Left);
        }
    }

    /// <summary>A one-line label whose string is cached once as UTF-8 (options, captions).</summary>
    private void DrawLabel(string s, RectF r, float size, Color color, float alpha, TextAlign align)
    {
        if (s.Length == 0) return;
        var px = Math.Clamp((int)MathF.Round(size * runtime.Ui.Scale), 4, 400);
        var font = FontOf(UiFont.Regular, px, UiFont.BlocksOf(s));
        var spacing = Spacing(UiFont.Regular, px);
        if (!utf8.TryGetValue(s, out var bytes)) utf8[s] = bytes = Utf8Z(s);
        fixed (byte* p = bytes)
        {
            // Left alignment needs no width, so measuring is skipped. The rectangle only places
            // the text; it does not clip it.
            var w = align == TextAlign.Left ? 0f : Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
            var x = align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) * 0.5f };
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, r.Y + (r.Height - px) * 0.5f), px, spacing, ToRl(color, alpha));
        }
    }

    /// <summary>
    /// Takes a size in screen pixels and returns a font rasterised for device pixels; callers still
    /// draw at px and raylib scales the glyphs. For example, 30 px at display scale 2 gives 60,
    /// rounded up to an atlas of 64.
    /// </summary>
    private RlFont FontOf(UiFont f, int px, UiFont.Blocks blocks)
    {
        // On a scaled display the glyphs are drawn px × scale device pixels tall: rasterise them so.
        var device = Math.Clamp((int)MathF.Round(px * runtime.Ui.DisplayScale), 4, 800);
        // Large sizes share a glyph atlas per 8 pixels, so animated sizes do not fill the cache.
        var size = device <= 48 ? device : (device + 7) / 8 * 8;
        if (f.Data is not { } data)
        {
            // Add returns true only the first time, so the warning appears once per font and not
            // on each draw.
            if (unloadable.Add((f, 0))) runtime.Log.Warn($"font {f.Name}: no font file found; using raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        if (unloadable.Contains((f, size))) return Raylib.GetFontDefault();
        if (fonts.TryGetValue((f, size), out var known))
        {
            // A size holding Basic and Greek (5) does not cover Basic and Cyrillic (9), as 5 & 9
            // is 1.
            if ((known.Blocks & blocks) == blocks) return known.Font;
            // A text needs a block this size lacks: load it again with that block added.
            Raylib.UnloadFont(known.Font);
            // Keeping the old blocks stops two texts with different scripts from making each other
            // reload the size in turn.
            blocks |= known.Blocks;
        }
        var codepoints = UiFont.CodepointsOf(blocks);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        RlFont font;
        // Raylib warns about every accented capital taller than the size; harmless, and a page of it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cp = codepoints)
        fixed (byte* file = data)
        fixed (byte* type = ".ttf\0"u8)
            font = Raylib.LoadFontFromMemory((sbyte*)type, file, data.Length, size, cp, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0)
        {
            runtime.Log.Warn($"font {f} could not be loaded at {size} px; using the built-in font");
            // Any earlier entry was unloaded above, so it must go, or Dispose would unload it a
            // second time.
            fonts.Remove((f, size));
            unloadable.Add((f, size));
            return Raylib.GetFontDefault();
        }
        // Smooths glyphs drawn at a size other than the atlas's, as happens with sizes rounded up
        // to 8.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        runtime.Log.Info($"font {f} {size} px ({blocks}): {font.GlyphCount} glyphs, atlas {font.Texture.Width}x{font.Texture.Height}, {ms:0} ms");
        fonts[(f, size)] = (font, blocks);
        return font;
    }

    /// <summary>
    /// Raylib's built-in font needs a gap between letters that grows with its size; TrueType glyphs
    /// bring their own advance widths.
    /// </summary>
    private static float Spacing(UiFont f, int px) => f.Data is null ? px / 10f : 0f;

    /// <summary>
    /// Returns the uploaded texture if its version is current, overwrites it in place if it is
    /// older, and creates it on first use.
    /// </summary>
    private RlTexture TextureOf(Texture t)
    {
        if (textures.TryGetValue(t, out var e) && e.Version == t.Version) return e.Tex;
        fixed (byte* p = t.Pixels)
        {
            // A failed lookup leaves e at its default, so an Id of 0 means nothing has been
            // uploaded yet.
            if (e.Tex.Id != 0)
            {
                // The texture keeps the size it was created with, so new pixels must have the same
                // width and height.
                Raylib.UpdateTexture(e.Tex, p);
                textures[t] = (e.Tex, t.Version);
                return e.Tex;
            }
            // Borrows the pinned pixels only for the upload to the GPU, so this image is not to be
            // unloaded. The format expects four bytes per pixel.
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            textures[t] = (tex, t.Version);
            return tex;
        }
    }

    private static RectF Grow(RectF r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    private static Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Clamping comes first, so products above 1 cannot wrap round in the byte, and adding 0.5
    /// rounds: 0.5 becomes 128. The extra alpha affects only opacity.
    /// </summary>
    private static RlColor ToRl(Color c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        // Once the window has closed, its GL context took the textures with it.
        if (!Raylib.IsWindowReady())
        {
            // Only the records are dropped here; unloading calls would need the GL context.
            textures.Clear();
            fonts.Clear();
            return;
        }
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        // The built-in font is never stored in this dictionary, so it is not unloaded here; raylib
        // owns it.
        foreach (var (f, _) in fonts.Values) Raylib.UnloadFont(f);
        textures.Clear();
        fonts.Clear();
    }
}
