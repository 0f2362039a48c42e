using System.Numerics;
using Raylib_cs;
using Threadly.Engine.Rendering;
using EngineColor = Threadly.Engine.Color;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list into the window, in the list's order. Every command becomes textured quads
/// in raylib's batch, which merges consecutive quads of one texture into one draw call; so sprites share
/// their atlas and only a change of texture or of clip region costs a call. All textures hold premultiplied
/// colour and blend that way, which keeps soft edges free of dark fringes.
/// </summary>
internal sealed partial class CanvasRenderer : IDisposable
{
    /// <summary>What shows where no picture covers the window.</summary>
    public static readonly Raylib_cs.Color Backdrop = new(246, 234, 220, 255);

    private readonly PicturePages pictures;
    private readonly FontCache fonts;
    private readonly RuntimeTextures images;
    private readonly Texture2D white;
    private readonly Rectangle whiteSource;

    /// <summary>Create once the window is open: plain rectangles use raylib's white texture.</summary>
    public CanvasRenderer(PicturePages pictures, FontCache fonts, RuntimeTextures? images = null)
    {
        this.pictures = pictures;
        this.fonts = fonts;
        this.images = images ?? new RuntimeTextures();
        white = Raylib.GetShapesTexture();
        whiteSource = Raylib.GetShapesTextureRectangle();
    }

    public PicturePages Pictures => pictures;

    /// <summary>The pictures the game made while it ran (photo thumbnails).</summary>
    public RuntimeTextures Images => images;

    /// <summary>
    /// Draws invisible quads of both kinds of texture (colour for pictures, grey and alpha for text) the way
    /// frames draw them (pictures in raylib's batch, text from a buffer of its own), so that the GL driver builds its code for them now, while the scene is still loading,
    /// rather than in the first frame. A software driver takes tens of milliseconds over it. Call before the
    /// first frame; the frame's clear wipes what this drew.
    /// </summary>
    public unsafe void WarmUp()
    {
        var pixels = stackalloc byte[4];
        Texture2D Make(PixelFormat format)
        {
            var texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = 1, Height = 1, Mipmaps = 1, Format = format });
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }

        var colour = Make(PixelFormat.UncompressedR8G8B8A8);
        var grey = Make(PixelFormat.UncompressedGrayAlpha);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var texture in (ReadOnlySpan<Texture2D>)[colour, grey])
        {
            Quad(texture.Id, default, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), 0f, 0f, 1f, 1f);
            Rlgl.DrawRenderBatchActive();
        }

        // Text is drawn from buffers of its own, a vertex layout of its own for the driver.
        var atlas = new FontAtlas(1, 0, [new GlyphBox('x', 0, 0, 1, 0, 0, 1, 1)], 1, 1) { Texture = grey };
        var mesh = TextMesh.Upload([new GlyphQuad(0, 1, 1, 0, 0, 0, 1, 1)], atlas);
        mesh.Draw(Matrix3x2.Identity, default);
        mesh.Unload();

        Raylib.EndBlendMode();
        Raylib.UnloadTexture(colour);
        Raylib.UnloadTexture(grey);
    }

    /// <summary>The commands and clips of the last frame drawn, to tell whether the next would draw the same.</summary>
    private DrawCommand[] drawn = new DrawCommand[DrawList.DefaultQueue];
    private readonly List<ClipRect> drawnClips = [];
    private int drawnCount;
    private (int Width, int Height, float Scale, float Density)? drawnView;

    private void Remember(ReadOnlySpan<DrawCommand> commands, IReadOnlyList<ClipRect> clips, CanvasView view)
    {
        if (drawn.Length < commands.Length)
        {
            drawn = new DrawCommand[commands.Length * 2];
        }

        commands.CopyTo(drawn);
        drawnCount = commands.Length;
        drawnClips.Clear();
        for (var i = 0; i < clips.Count; i++)
        {
            drawnClips.Add(clips[i]);
        }

        drawnView = (view.Width, view.Height, pictures.Scale, view.Density);
    }

    /// <summary>
    /// Whether drawing <paramref name="list"/> now would give the picture the window shows already: the last
    /// frame drew the very same commands at the same size from the same pages. Such a frame need not be drawn again.
    /// </summary>
    /// <summary>
    /// Gets the pages the list draws from onto the GPU before <see cref="Draw"/>: false while some are still being
    /// read in the background (the frame had better not be drawn yet), unless <paramref name="wait"/> has them read now.
    /// </summary>
    public bool PreparePictures(DrawList list, CanvasView view, bool wait)
    {
        ArgumentNullException.ThrowIfNull(list);
        return view.IsEmpty || pictures.Prepare(list.CommandSpan, view.PixelScale, wait);
    }

    public bool ShowsAlready(DrawList list, CanvasView view)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (drawnView != (view.Width, view.Height, pictures.Scale, view.Density) || pictures.Switching)
        {
            return false;
        }

        var commands = list.CommandSpan;
        if (commands.Length != drawnCount || list.Clips.Count != drawnClips.Count)
        {
            return false;
        }

        for (var i = 0; i < commands.Length; i++)
        {
            if (!commands[i].Equals(drawn[i]))
            {
                return false;
            }
        }

        for (var i = 0; i < drawnClips.Count; i++)
        {
            if (list.Clips[i] != drawnClips[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Draws between raylib's BeginDrawing and EndDrawing, after <see cref="PreparePictures"/>.</summary>
    public void Draw(DrawList list, CanvasView view)
    {
        ArgumentNullException.ThrowIfNull(list);
        Raylib.ClearBackground(Backdrop);
        if (view.IsEmpty)
        {
            return;
        }

        var commands = list.CommandSpan;
        IReadOnlyList<ClipRect> clips = list.Clips;
        pixelDensity = view.Density;
        images.PixelsPerUnit = view.Scale;
        images.Sync();
        Remember(commands, clips, view);
        fonts.BeginFrame();
        BeginTextFrame();

        var toWindow = view.CanvasToWindow;
        var activeClip = -1;
        var activeRect = default(ClipRect);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (ref readonly var command in commands)
        {
            if (command.Clip != activeClip && !(command.Clip >= 0 && activeClip >= 0 && clips[command.Clip] == activeRect))
            {
                SetClip(command.Clip >= 0 ? clips[command.Clip] : null, view);
                activeClip = command.Clip;
                activeRect = command.Clip >= 0 ? clips[command.Clip] : default;
            }

            if (command.Color.A <= 0f)
            {
                continue;
            }

            var m = command.Transform * toWindow;
            switch (command.Kind)
            {
                case DrawKind.Picture or DrawKind.Sprite:
                    if (command.Resource >= 0 && pictures.TryGet(command.Resource, out var texture, out var source, out var place))
                    {
                        // A whole picture on a page of its own may have its edge pixels stretched; others share their page.
                        if (command.Kind != DrawKind.Picture || !place.Whole || !TryDrawBackdrop(texture, source, in command, in m, view, stretchEdges: true))
                        {
                            DrawTextured(texture, source, place.Part, in command, in m);
                        }
                    }

                    break;
                case DrawKind.Rectangle:
                    if (!TryDrawBackdrop(white, whiteSource, in command, in m, view, stretchEdges: false))
                    {
                        DrawTextured(white, whiteSource, WholePart, in command, in m);
                    }

                    break;
                case DrawKind.Text:
                    DrawText(in command, in m);
                    break;
                case DrawKind.Image:
                    if (images.TryGet(command.Resource, out var image))
                    {
                        DrawTextured(image, new Rectangle(0, 0, image.Width, image.Height), WholePart, in command, in m);
                    }

                    break;
            }
        }

        if (activeClip >= 0)
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
    }

    /// <summary>All of a picture, as fractions from its top left: left, top, right, bottom.</summary>
    private static readonly Vector4 WholePart = new(0f, 0f, 1f, 1f);

    private static void SetClip(ClipRect? clip, CanvasView view)
    {
        if (clip is not { } rect)
        {
            Raylib.EndScissorMode();
            return;
        }

        var (x, y, w, h) = view.ToScissor(rect);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>
    /// The command's rectangle (cropped by its fill) as one quad of the texture's source region. The source holds
    /// <paramref name="part"/> of the whole picture (its clear margins were cut away when it was baked), so the
    /// quad covers that part of the rectangle.
    /// </summary>
    private static void DrawTextured(Texture2D texture, Rectangle source, Vector4 part, in DrawCommand command, in Matrix3x2 m)
    {
        var fill = Math.Clamp(command.Fill, 0f, 1f);
        var shown = MathF.Min(part.Z, fill);
        if (shown <= part.X || command.Size.X == 0f || command.Size.Y == 0f)
        {
            return;
        }

        var left = command.Origin.X + (command.Size.X * part.X);
        var right = command.Origin.X + (command.Size.X * shown);
        var top = command.Origin.Y + (command.Size.Y * (1f - part.Y));
        var bottom = command.Origin.Y + (command.Size.Y * (1f - part.W));
        var u0 = source.X / texture.Width;
        var u1 = (source.X + (source.Width * (shown - part.X) / (part.Z - part.X))) / texture.Width;
        var v0 = source.Y / texture.Height;
        var v1 = (source.Y + source.Height) / texture.Height;

        var topLeft = Vector2.Transform(new Vector2(left, top), m);
        var bottomLeft = Vector2.Transform(new Vector2(left, bottom), m);
        var bottomRight = Vector2.Transform(new Vector2(right, bottom), m);
        var topRight = Vector2.Transform(new Vector2(right, top), m);
        if (fill >= part.Z)
        {
            SnapToPixels(ref topLeft, ref bottomLeft, ref bottomRight, ref topRight, source);
        }

        Quad(texture.Id, Premultiply(command.Color), topLeft, bottomLeft, bottomRight, topRight, u0, v0, u1, v1);
    }

    /// <summary>
    /// A backdrop is an upright picture or rectangle that covers the whole canvas (a background, a popup's dimming):
    /// it reaches on to the window's edges, so a window of another shape than the canvas shows more of it around
    /// the canvas instead of bare bands. A picture continues its edge pixels outwards (the texture clamps at its
    /// edges), which carries a room's wall, floor and stripes on; a plain rectangle just grows.
    /// </summary>
    /// <returns>False, drawing nothing, when the command is no backdrop.</returns>
    private static bool TryDrawBackdrop(Texture2D texture, Rectangle source, in DrawCommand command, in Matrix3x2 m, CanvasView view, bool stretchEdges)
    {
        if (command.Fill < 1f || m.M12 != 0f || m.M21 != 0f)
        {
            return false;
        }

        var topLeft = Vector2.Transform(command.Origin + new Vector2(0f, command.Size.Y), m);
        var bottomRight = Vector2.Transform(command.Origin + new Vector2(command.Size.X, 0f), m);
        var canvas = view.CanvasInWindow;
        const float Slack = 0.5f;
        if (topLeft.X >= bottomRight.X || topLeft.Y >= bottomRight.Y
            || topLeft.X > canvas.Left + Slack || topLeft.Y > canvas.Top + Slack
            || bottomRight.X < canvas.Right - Slack || bottomRight.Y < canvas.Bottom - Slack)
        {
            return false;
        }

        var reach = (Left: MathF.Min(topLeft.X, 0f), Top: MathF.Min(topLeft.Y, 0f), Right: MathF.Max(bottomRight.X, view.Width), Bottom: MathF.Max(bottomRight.Y, view.Height));
        var u0 = source.X / texture.Width;
        var u1 = (source.X + source.Width) / texture.Width;
        var v0 = source.Y / texture.Height;
        var v1 = (source.Y + source.Height) / texture.Height;
        if (stretchEdges)
        {
            // Texture coordinates run on past the picture's own in proportion; the clamped texture repeats its edges there.
            var du = (u1 - u0) / (bottomRight.X - topLeft.X);
            var dv = (v1 - v0) / (bottomRight.Y - topLeft.Y);
            (u0, u1) = (u0 + ((reach.Left - topLeft.X) * du), u1 + ((reach.Right - bottomRight.X) * du));
            if (command.Bands != Vector2.Zero)
            {
                DrawBands(texture.Id, Premultiply(command.Color), command.Bands, reach.Left, reach.Right, u0, u1, v0, v1, topLeft.Y, bottomRight.Y, reach.Top, reach.Bottom);
                reach = reach with { Top = command.Bands.X > 0f ? topLeft.Y : reach.Top, Bottom = command.Bands.Y > 0f ? bottomRight.Y : reach.Bottom };
            }

            (v0, v1) = (v0 + ((reach.Top - topLeft.Y) * dv), v1 + ((reach.Bottom - bottomRight.Y) * dv));
        }

        Quad(
            texture.Id,
            Premultiply(command.Color),
            new Vector2(reach.Left, reach.Top),
            new Vector2(reach.Left, reach.Bottom),
            new Vector2(reach.Right, reach.Bottom),
            new Vector2(reach.Right, reach.Top),
            u0,
            v0,
            u1,
            v1);
        return true;
    }

    /// <summary>
    /// The strips of a background that repeat past its top and bottom, tile after tile out to the window's
    /// edges (the last tile cut where the window ends), so a tall window shows the wall and the floor going on.
    /// </summary>
    private static void DrawBands(
        uint textureId, Raylib_cs.Color color, Vector2 bands, float left, float right, float u0, float u1, float v0, float v1,
        float pictureTop, float pictureBottom, float windowTop, float windowBottom)
    {
        var height = pictureBottom - pictureTop;
        if (bands.X > 0f && windowTop < pictureTop)
        {
            var tile = height * bands.X;
            var bandBottom = v0 + ((v1 - v0) * bands.X);
            for (var bottom = pictureTop; bottom > windowTop && tile > 0.5f; bottom -= tile)
            {
                var top = MathF.Max(bottom - tile, windowTop);
                var vTop = bandBottom - ((bandBottom - v0) * (bottom - top) / tile);
                Quad(textureId, color, new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), u0, vTop, u1, bandBottom);
            }
        }

        if (bands.Y > 0f && windowBottom > pictureBottom)
        {
            var tile = height * bands.Y;
            var bandTop = v1 - ((v1 - v0) * bands.Y);
            for (var top = pictureBottom; top < windowBottom && tile > 0.5f; top += tile)
            {
                var bottom = MathF.Min(top + tile, windowBottom);
                var vBottom = bandTop + ((v1 - bandTop) * (bottom - top) / tile);
                Quad(textureId, color, new Vector2(left, top), new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), u0, bandTop, u1, vBottom);
            }
        }
    }

    /// <summary>
    /// A picture drawn upright at the size it was baked is moved to whole pixels, so that it shows every
    /// rendered pixel as it is instead of a blur of four neighbours.
    /// </summary>
    private static void SnapToPixels(ref Vector2 topLeft, ref Vector2 bottomLeft, ref Vector2 bottomRight, ref Vector2 topRight, Rectangle source)
    {
        if (topLeft.X != bottomLeft.X || topLeft.Y != topRight.Y)
        {
            return;
        }

        var width = topRight.X - topLeft.X;
        var height = bottomLeft.Y - topLeft.Y;
        if (MathF.Abs(width - source.Width) > 0.5f || MathF.Abs(height - source.Height) > 0.5f)
        {
            return;
        }

        var shift = new Vector2(MathF.Round(topLeft.X) - topLeft.X, MathF.Round(topLeft.Y) - topLeft.Y);
        var size = new Vector2(source.Width, source.Height);
        topLeft += shift;
        bottomLeft = topLeft + new Vector2(0f, size.Y);
        bottomRight = topLeft + size;
        topRight = topLeft + new Vector2(size.X, 0f);
    }

    private static void Quad(uint textureId, Raylib_cs.Color color, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Raylib_cs.Color Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Raylib_cs.Color(
            ToByte(c.R * a),
            ToByte(c.G * a),
            ToByte(c.B * a),
            ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        UnloadTexts(all: true);
        pictures.Dispose();
        fonts.Dispose();
        images.Dispose();
    }
}
