/*
 * Draws textured quads through Rlgl's immediate mode and screen streaks through Raylib's line
 * call. The constructor puts a dot texture and a font atlas on the GPU, so it needs an open
 * window, and Dispose releases them while that window still lives. DrawParticles and DrawText
 * share one path: BeginQuads sets texture and blending state, Corner is called four times per
 * quad, and EndQuads flushes and restores the state. Those two emit world positions and so belong
 * inside a 3D mode, while DrawSpeedLines works in pixels.
 */
using System.Numerics;
using Apex.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using static Apex.Desktop.Rendering.RaylibSpace;

namespace Apex.Desktop.Rendering;

/// <summary>What Raylib draws as textured quads: particles facing the camera, 3D text from a font atlas, and speed lines.</summary>
sealed unsafe class RaylibSprites : IDisposable
{
    const string FontFile = "DejaVuSans-Bold.ttf";
    /// <summary>
    /// Height at which the atlas is rasterised. DrawText scales by font.BaseSize instead of this,
    /// so the fallback font, with another base size, still comes out at the requested height.
    /// </summary>
    const int FontPixels = 64;

    readonly Texture2D soft;
    readonly Font font;
    /// <summary>
    /// True only for a font loaded here: the default font belongs to Raylib, so Dispose must leave
    /// it alone.
    /// </summary>
    readonly bool ownFont;

    public RaylibSprites()
    {
        // Wraps the id of a texture Raylib already holds; nothing is loaded, so Dispose has
        // nothing to release for it.
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        soft = SoftDot();
        var path = FontFinder.Find(FontFile, FontFinder.SystemFolders());
        if (path is not null)
        {
            // No codepoint list and a count of 0 make Raylib load its default character set; other
            // characters get its fallback glyph.
            font = Raylib.LoadFontEx(path, FontPixels, null!, 0);
            // Trilinear filtering reads the mipmaps, so they are made first; the texture goes by
            // ref because its mipmap count is updated.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            ownFont = true;
        }
        else font = Raylib.GetFontDefault();
    }

    /// <summary>Raylib's 1x1 white texture: what untextured materials sample.</summary>
    public Texture2D White { get; }

    public void DrawParticles(ParticleSystem system, in CameraView view)
    {
        // Stretching each quad along the camera's own axes turns it to the viewer. The system's
        // matrix moves only the centre, so it never tilts a quad.
        var right = view.Camera.Transform.Right;
        var up = view.Camera.Transform.Up;
        var toWorld = system.ParticleToWorld;
        BeginQuads(soft.Id, depthTest: true);
        foreach (ref readonly var p in system.Particles)
        {
            var half = system.SizeOf(p) * 0.5f;
            var c = ToRaylib(system.ColorOf(p));
            var r = right * half;
            var u = up * half;
            var at = Vector3.Transform(p.Position, toWorld);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(at - r + u, 0f, 0f);
            Corner(at - r - u, 0f, 1f);
            Corner(at + r - u, 1f, 1f);
            Corner(at + r + u, 1f, 0f);
        }
        EndQuads();
    }

    public void DrawText(TextMesh text)
    {
        var s = text.Text;
        var scale = text.CharacterSize / font.BaseSize;
        var lines = 1;
        foreach (var ch in s) if (ch == '\n') lines++;
        // The anchor is read as a cell of a 3x3 grid, row by row: 5 gives column 2 (right) and row
        // 1 (middle).
        var anchor = (int)text.Anchor;
        var column = anchor % 3;
        var row = anchor / 3;
        // Height of the first line's top above the origin. Two lines of 0.5 m give 0, 0.5 or 1 for
        // the top, middle and bottom rows.
        var top = row switch { 0 => 0f, 1 => lines * font.BaseSize * 0.5f, _ => lines * font.BaseSize } * scale;
        var world = text.Transform.World;
        var c = ToRaylib(text.Color);
        BeginQuads(font.Texture.Id, depthTest: !text.AlwaysOnTop);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var start = 0;
        for (var line = 0; line < lines; line++)
        {
            // After a trailing newline start equals the length, which IndexOf accepts; it finds
            // nothing and the last line is empty.
            var end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            var width = LineWidth(s, start, end) * scale;
            var x = -width * column * 0.5f;
            var y = top - line * font.BaseSize * scale;
            for (var i = start; i < end; i++) x += Glyph(s[i], x, y, scale, world);
            start = end + 1;
        }
        EndQuads();
    }

    /// <summary>Streaks from around the centre to the edges, more and brighter with the amount; they flicker to suggest speed.</summary>
    public void DrawSpeedLines(float amount, float time, int width, int height)
    {
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var reach = centre.Length();
        // The bike asks for 0.1 to 0.5: lift the low end so that even 0.1 reads as a hint of speed.
        amount = MathF.Pow(Math.Clamp(amount, 0f, 1f), 0.6f);
        // Counts with the lifted amount: 0.1 has become 0.25 and gives 30 streaks, 1 gives 72.
        var count = 16 + (int)(amount * 56f);
        // Steps 24 times a second whatever the frame rate, so the flicker does not speed up with
        // faster frames.
        var tick = (int)(time * 24f);
        for (var i = 0; i < count; i++)
        {
            var h = Hash(i * 7919 + tick * 104729);
            // The base angle depends on the index alone, so a streak keeps its place and jitters
            // by at most 0.04 radians per tick.
            var angle = Hash(i * 31) * MathF.Tau + (h - 0.5f) * 0.08f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Streaks start at 0.55 to 0.7 of the half diagonal at full amount, and at 0.85 to 1
            // near zero, which keeps the middle clear.
            var inner = reach * (0.55f + 0.3f * (1f - amount) + 0.15f * h);
            var from = centre + direction * inner;
            var to = centre + direction * reach * 1.05f;
            var alpha = (byte)(255f * amount * (0.2f + 0.4f * h));
            Raylib.DrawLineEx(from, to, 1.5f + 2.5f * h * amount, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(soft);
        if (ownFont) Raylib.UnloadFont(font);
    }

    /// <summary>
    /// Width in atlas pixels, summed with the same Advance that moves the pen in Glyph; were they
    /// to differ, centred and right-aligned lines would shift.
    /// </summary>
    float LineWidth(string s, int start, int end)
    {
        var width = 0f;
        for (var i = start; i < end; i++) width += Advance(Raylib.GetGlyphIndex(font, s[i]));
        return width;
    }

    /// <summary>
    /// Some fonts, Raylib's default among them, store an advance of 0; the glyph's width in the
    /// atlas then stands in.
    /// </summary>
    float Advance(int index) => font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;

    /// <summary>One glyph with its top-left pen position at (x, y) in the text's plane; returns the advance in metres.</summary>
    float Glyph(char ch, float x, float y, float scale, in Matrix4x4 world)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        if (ch != ' ')
        {
            // The quad and its texture window grow by the same padding, so soft glyph edges are
            // kept without changing the scale. Atlas offsets run down while the text plane's y
            // runs up, hence the subtractions.
            float pad = font.GlyphPadding;
            var x0 = x + (glyph.OffsetX - pad) * scale;
            var y0 = y - (glyph.OffsetY - pad) * scale;
            var x1 = x0 + (rec.Width + 2f * pad) * scale;
            var y1 = y0 - (rec.Height + 2f * pad) * scale;
            float tw = font.Texture.Width, th = font.Texture.Height;
            var u0 = (rec.X - pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v1 = (rec.Y + rec.Height + pad) / th;
            Corner(Vector3.Transform(new Vector3(x0, y0, 0f), world), u0, v0);
            Corner(Vector3.Transform(new Vector3(x0, y1, 0f), world), u0, v1);
            Corner(Vector3.Transform(new Vector3(x1, y1, 0f), world), u1, v1);
            Corner(Vector3.Transform(new Vector3(x1, y0, 0f), world), u1, v0);
        }
        return Advance(index) * scale;
    }

    /// <summary>
    /// Flushes first, because quads already batched would otherwise be drawn under the state set
    /// here.
    /// </summary>
    static void BeginQuads(uint texture, bool depthTest)
    {
        Rlgl.DrawRenderBatchActive();
        // Blended quads: seen from both sides, hidden by what is nearer but never hiding each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (!depthTest) Rlgl.DisableDepthTest();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>
    /// Flushes before restoring, so the quads are drawn with their own state. It turns depth test,
    /// depth writes and culling on without looking at what was set before.
    /// </summary>
    static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // Rlgl attaches the current texture coordinate to the next vertex, so it must be set
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Repeatable noise from 0 up to but not including 1: the low 24 bits divided by 2 to the 24th.
    /// The products rely on wrapping at 32 bits.
    /// </summary>
    static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A round dot with a soft edge, white, for particles to tint.</summary>
    static Texture2D SoftDot()
    {
        const int size = 64;
        var pixels = new Engine.Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep fade: halfway out a is 0.5 and the alpha 127, with no visible rim at
                // the edge.
                pixels[y * size + x] = new Engine.Color32(255, 255, 255, (byte)(255f * a * a * (3f - 2f * a)));
            }
        // The image only borrows the pinned array for the upload, so it must not be handed to
        // Raylib's UnloadImage.
        fixed (Engine.Color32* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
