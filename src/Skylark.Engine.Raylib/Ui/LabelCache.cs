using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skylark.Engine.Ui;

/// <summary>
/// Pictures of finished labels (drop shadow, outline and fill together) kept in one render
/// texture, so a label that has not changed is drawn as one quad instead of a pass per layer:
/// an outlined label paints its glyphs ten times (shadow, eight offset copies, fill), and on a
/// software rasteriser every one of those pixels is blended and paid for.
/// </summary>
/// <remarks>
/// The picture is drawn with premultiplied colour (colour by "over", alpha summed as "over"
/// sums it), which is what the layers laid one on another come to; the UI's shader divides the
/// colour back out where it samples a picture, so laying the picture over the screen with the
/// usual blending gives the pixels the layers would have given. A label is pictured only once
/// it has looked the same for two frames in a row, so text that changes every frame (a timer)
/// is drawn as before and costs no extra pass. Window host only.
/// </remarks>
internal sealed unsafe class LabelCache : IDisposable
{
    // 2048 x 512 holds every screen's labels with room to spare (a flight's HUD takes about 300
    // rows, the busiest menu about 230); a full atlas is emptied and refilled in one frame. Twice
    // the height held 4 MB more of texture for rows no screen used.
    public const int AtlasWidth = 2048, AtlasHeight = 512;
    /// <summary>Texture coordinates of a picture are shifted by this much in u, which tells the UI shader to divide the colour out.</summary>
    public const float PictureFlag = 4f;
    /// <summary>
    /// A white square in the atlas's top-left corner, where the UI's plain shapes take their
    /// colour from: shapes and pictures then share one texture, and the batch need not be cut
    /// into a draw call at every change between them.
    /// </summary>
    private const int WhiteSize = 4;
    /// <summary>Frames a label may go unseen before its entry is let go.</summary>
    private const int ForgetAfterFrames = 300;

    /// <summary>What a label's picture depends on, besides where it stands.</summary>
    public readonly record struct Key(int LayoutVersion, bool Bold, Vector2 Scale, float PixelScale, float OutlineWidth, Color OutlineColor, Vector2 ShadowOffset, Color ShadowColor, Color Tint);

    /// <summary>One label's state: the key seen last frame, and the picture (if any) and the key it was made for.</summary>
    public struct Entry
    {
        public Key Seen;
        public int SeenFrame;
        public bool HasPicture;
        public Key Pictured;
        public ShelfPacker.Slot Slot;
        /// <summary>The picture's top-left against the label's pen origin, in window pixels (whole).</summary>
        public int OffsetX, OffsetY, Width, Height;
    }

    private readonly Dictionary<Label, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly ShelfPacker _packer = new(AtlasWidth, AtlasHeight);
    private RenderTexture2D _atlas;
    private Shader _shader;
    private bool _ready, _failed;
    private int _frame;

    /// <summary>True once the render texture and the shader are made; false for good when the driver refused either.</summary>
    public bool Usable => _ready && !_failed;
    public Shader Shader => _shader;
    public Texture2D Texture => _atlas.Texture;
    public RenderTexture2D Target => _atlas;

    /// <summary>Window only: starts a frame, making the render texture and the shader the first time.</summary>
    public void BeginFrame()
    {
        NextFrame();
        if (!_ready && !_failed) Create();
    }

    /// <summary>Counts a frame and, now and then, lets go the labels not seen for a while.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames == 0) Forget();
    }

    /// <summary>Labels with an entry (seen lately).</summary>
    public int Count => _entries.Count;
    /// <summary>Rows of the atlas taken so far.</summary>
    public int RowsUsed => _packer.Used;

    /// <summary>
    /// Notes a label seen this frame with <paramref name="key"/>: true when it should be pictured
    /// now (it looked the same last frame and has no picture of this look yet).
    /// </summary>
    public bool Observe(Label label, in Key key)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, label, out bool existed);
        bool stable = existed && e.SeenFrame == _frame - 1 && e.Seen == key;
        e.Seen = key;
        e.SeenFrame = _frame;
        return Decide(stable, e.HasPicture, e.Pictured == key);
    }

    /// <summary>Whether to picture a label: it held still, and what is kept is not already it.</summary>
    public static bool Decide(bool stable, bool hasPicture, bool pictureMatches) => stable && !(hasPicture && pictureMatches);

    /// <summary>The picture of <paramref name="label"/> when one matches <paramref name="key"/>.</summary>
    public bool TryGet(Label label, in Key key, out Entry entry)
    {
        if (_entries.TryGetValue(label, out entry) && entry.HasPicture && entry.Pictured == key) return true;
        entry = default;
        return false;
    }

    /// <summary>
    /// Finds room for a picture of <paramref name="width"/> by <paramref name="height"/> for
    /// <paramref name="label"/> (its old room when the new picture fits there); when the atlas is
    /// full and <paramref name="mayReset"/>, every picture is let go and the room found afresh.
    /// </summary>
    public bool Place(Label label, int width, int height, bool mayReset, out ShelfPacker.Slot slot, out bool reset)
    {
        reset = false;
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, label);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e) && e.HasPicture && width <= e.Slot.Width && height <= e.Slot.Height)
        {
            slot = e.Slot;
            e.HasPicture = false;
            return true;
        }
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e)) e.HasPicture = false;
        if (_packer.TryAdd(width, height, out slot)) return true;
        if (!mayReset) return false;
        DropAll();
        reset = true;
        return _packer.TryAdd(width, height, out slot);
    }

    /// <summary>Keeps the picture just drawn into <paramref name="slot"/> as <paramref name="label"/>'s for <paramref name="key"/>.</summary>
    public void Keep(Label label, in Key key, ShelfPacker.Slot slot, int offsetX, int offsetY, int width, int height)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, label, out _);
        e.HasPicture = true;
        e.Pictured = key;
        e.Slot = slot;
        e.OffsetX = offsetX;
        e.OffsetY = offsetY;
        e.Width = width;
        e.Height = height;
    }

    private void DropAll()
    {
        _packer.Reset();
        _packer.TryAdd(WhiteSize, WhiteSize, out _);
        foreach (var label in _entries.Keys) CollectionsMarshal.GetValueRefOrNullRef(_entries, label).HasPicture = false;
    }

    /// <summary>Lets go the labels not seen for a while (their scene has gone), so they are not kept alive.</summary>
    private void Forget()
    {
        foreach (var (label, e) in _entries)
            if (_frame - e.SeenFrame > ForgetAfterFrames) _entries.Remove(label);
        if (_entries.Count == 0) DropAll();
    }

    private void Create()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            return;
        }
        // Colour only: text needs no depth, and a depth buffer this size would cost as much memory again.
        _atlas = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (_atlas.Id != 0)
        {
            Rlgl.EnableFramebuffer(_atlas.Id);
            _atlas.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, AtlasWidth, AtlasHeight, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (_atlas.Texture.Id != 0) Rlgl.FramebufferAttach(_atlas.Id, _atlas.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = _atlas.Texture.Id != 0 && Rlgl.FramebufferComplete(_atlas.Id);
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                Raylib.UnloadRenderTexture(_atlas);
                _atlas = default;
            }
        }
        if (_atlas.Id == 0)
        {
            Raylib.UnloadShader(_shader);
            _failed = true;
            return;
        }
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_atlas.Texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _packer.TryAdd(WhiteSize, WhiteSize, out _);
        PaintWhite();
        Raylib.EndTextureMode();
        _ready = true;
    }

    /// <summary>Paints the white square; inside the atlas's texture mode, after it was cleared.</summary>
    public void PaintWhite() => Raylib.DrawRectangle(0, 0, WhiteSize, WhiteSize, Raylib_cs.Color.White);

    /// <summary>The white square's texels inside its rim, in texture space (the render texture's rows run bottom up).</summary>
    public Rectangle WhiteTexels => new(1, AtlasHeight - WhiteSize + 1, WhiteSize - 2, WhiteSize - 2);

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        Raylib.UnloadRenderTexture(_atlas);
        Raylib.UnloadShader(_shader);
        _entries.Clear();
    }

    // raylib's own fragment shader, but a sample from a picture (flagged by its shifted u) has its
    // premultiplied colour divided back out; a select, not a branch, so every quad costs the same.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            bool picture = fragTexCoord.x >= 2.0;
            vec2 uv = picture ? fragTexCoord - vec2(4.0, 0.0) : fragTexCoord;
            vec4 t = texture(texture0, uv);
            vec3 straight = t.rgb / max(t.a, 1.0 / 255.0);
            t.rgb = picture ? straight : t.rgb;
            finalColor = t * colDiffuse * fragColor;
        }
        """;
}

/// <summary>
/// Rectangles packed into a fixed area on shelves: each new rectangle goes on the first shelf
/// tall enough (and not much taller) with room left, else on a new shelf below the last.
/// Nothing is freed one by one; <see cref="Reset"/> empties the area.
/// </summary>
internal sealed class ShelfPacker
{
    /// <summary>A place in the area, in pixels from its top-left.</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height);

    private readonly List<(int Y, int Height, int Used)> _shelves;
    private int _bottom;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
        // Every shelf takes at least a row, so there are never more than that: room for them all
        // from the start, or a label first pictured in flight grew the list there.
        _shelves = new(Math.Max(0, height));
    }

    public int Width { get; }
    public int Height { get; }

    public void Reset()
    {
        _shelves.Clear();
        _bottom = 0;
    }

    /// <summary>Rows taken from the top so far.</summary>
    public int Used => _bottom;

    public bool TryAdd(int width, int height, out Slot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf much taller than the rectangle would waste its height.
            if (height > s.Height || height * 4 < s.Height * 3 || s.Used + width > Width) continue;
            slot = new Slot(s.Used, s.Y, width, height);
            _shelves[i] = (s.Y, s.Height, s.Used + width);
            return true;
        }
        if (_bottom + height > Height) return false;
        _shelves.Add((_bottom, height, width));
        slot = new Slot(0, _bottom, width, height);
        _bottom += height;
        return true;
    }
}
