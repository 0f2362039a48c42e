using Threadly.Engine;
using Threadly.Engine.Resources;
using Threadly.Engine.Ui;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// The pictures the scene's objects name, shown or not: those of the screens that are open (what must stay
/// loaded) and those of the screens' templates (what may be rendered ahead, before a screen first opens).
/// </summary>
internal static class ScreenPictures
{
    /// <summary>Adds the pictures and sprites named under <paramref name="root"/>, leaving out the subtrees in <paramref name="skip"/>.</summary>
    public static void Collect(SceneObject root, IResources resources, HashSet<int> into, IReadOnlySet<SceneObject>? skip = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (skip is not null && skip.Contains(root))
        {
            return;
        }

        foreach (var component in root.Components)
        {
            switch (component)
            {
                case Picture { PictureName.Length: > 0 } picture:
                    into.Add(resources.ResolvePicture(picture.PictureName));
                    break;
                case SpriteWidget { Atlas.Length: > 0, SpriteName.Length: > 0 } sprite:
                    into.Add(resources.ResolveSprite(sprite.Atlas, sprite.SpriteName));
                    break;
            }
        }

        foreach (var child in root.Children)
        {
            Collect(child, resources, into, skip);
        }
    }

    /// <summary>The pictures of every object of the scene outside <paramref name="templates"/>: what the open screens may show.</summary>
    public static HashSet<int> Live(Scene scene, IReadOnlySet<SceneObject> templates)
    {
        var live = new HashSet<int>();
        foreach (var root in scene.Roots)
        {
            Collect(root, scene.Services.Resources, live, templates);
        }

        live.Remove(-1);
        return live;
    }
}
