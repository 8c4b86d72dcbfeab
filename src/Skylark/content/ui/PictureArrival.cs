using Skylark.Engine;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Content.Ui;

/// <summary>
/// Paints a picture on the thread pool once the first frame is on the screen and puts it into
/// its image when it is ready, then removes itself: the first frame of a launch shows at once
/// and the picture comes a few frames later. (Painted beside the window's opening, the big
/// paint buffers slowed the first frame more than they saved.)
/// </summary>
public sealed class PictureArrival : Component
{
    public Func<Texture>? Art;
    public Image? Target;
    /// <summary>How opaque the picture shows once it is there.</summary>
    public float Alpha = 1f;

    private Task<Texture>? _painting;
    private int _frames;

    /// <summary>Paints <paramref name="art"/> beside the game and hands it to <paramref name="target"/> when done, at <paramref name="alpha"/>.</summary>
    public static void Later(Image target, Func<Texture> art, float alpha = 1f)
    {
        target.SceneObject.AddComponent(new PictureArrival { Target = target, Art = art, Alpha = alpha });
    }

    protected override void OnFrame()
    {
        if (++_frames == 2 && Art != null) _painting = Task.Run(Art);
        var Painting = _painting;
        if (Painting is not { IsCompleted: true } || Target == null) return;
        if (Painting.IsCompletedSuccessfully)
        {
            Target.Sprite = Painting.Result;
            Target.Color = Color.White.WithAlpha(Alpha);
        }
        Destroy();
    }
}
