/*
 * Fills a scene from code alone: one entry point lays out a whole demo under a single root object,
 * the other places a lone picture. Both go through small helpers that create an object, attach a
 * drawing component and return that component, so the caller reaches the object through Owner to
 * scale it or add a behaviour. The nested behaviours do the moving afterwards, from frame time or
 * pointer drags, and write straight to their owner's transform or panel.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;

namespace Threadly.Desktop;

/// <summary>
/// A small scene built in code (--demo) that shows every kind of drawing the window does: a bleeding
/// background, pictures turning and pulsing, sprites of an atlas, a cropped bar fill, a clipped strip that
/// scrolls, a translucent overlay and wrapped text. The character can be dragged with the pointer.
/// </summary>
internal static class DevScene
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Demo");
        AddPicture(scene, root, "Background", "Backgrounds/Atelier", Vector2.Zero);
        AddPicture(scene, root, "Title", "UI/Title", new Vector2(0, 330)).Owner.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        var character = AddPicture(scene, root, "Character", "Characters/0", new Vector2(-520, -60));
        character.Owner.AddComponent<BoxCollider>().Size = new Vector2(520, 1000);
        character.Owner.AddComponent<Draggable>();
        character.Owner.LocalScale = new Vector3(0.75f, 0.75f, 1f);

        var play = AddPicture(scene, root, "Play", "Buttons/Play", new Vector2(0, -80));
        play.Owner.AddComponent<Spin>().Pulse = true;

        for (var i = 0; i < 2; i++)
        {
            // Inactive until named, so that the sprite wakes up knowing what it shows.
            var obj = scene.CreateObject("Sprite" + i, root);
            obj.SetActive(false);
            var sprite = obj.AddComponent<SpriteWidget>();
            sprite.Atlas = "Buttons";
            sprite.SpriteName = i == 0 ? "button_sound" : "button_mute";
            // The first sprite lands at y = 400, the second at 180.
            obj.LocalPosition = new Vector3(760, 400 - (i * 220), 0);
            obj.SetActive(true);
        }

        var bar = scene.CreateObject("Bar", root);
        bar.LocalPosition = new Vector3(0, -300, 0);
        AddPanel(scene, bar, "Track", new Vector2(600, 40), new Color(0.55f, 0.36f, 0.25f, 0.5f));
        // Same size and place as the track. FillCycle goes on the panel's own object because it
        // looks for its Panel there.
        AddPanel(scene, bar, "Fill", new Vector2(600, 40), new Color(1f, 0.62f, 0.62f, 1f)).Owner.AddComponent<FillCycle>();

        var strip = scene.CreateObject("Strip", root);
        strip.LocalPosition = new Vector3(520, -260, 0);
        var group = strip.AddComponent<WidgetGroup>();
        group.ClipsChildren = true;
        group.ClipSize = new Vector2(560, 240);
        // The row is a separate child so that scrolling moves the pictures while the strip, which
        // holds the clip, stays put.
        var row = scene.CreateObject("Row", strip);
        row.AddComponent<Scroll>();
        string[] tools = ["Tools/Spool", "Tools/Chalk", "Tools/Iron", "Tools/SprayBottle", "Tools/Needle", "Effects/Sparkle"];
        for (var i = 0; i < tools.Length; i++)
        {
            // Pictures sit 220 apart, from x = -200 for the first to 900 for the sixth.
            AddPicture(scene, row, "Tool" + i, tools[i], new Vector2(-200 + (i * 220), 0)).Owner.AddComponent<Spin>();
        }

        var note = scene.CreateObject("Note", root);
        note.LocalPosition = new Vector3(520, 60, 0);
        AddPanel(scene, note, "Card", new Vector2(600, 220), new Color(1f, 1f, 1f, 0.75f));
        var label = scene.CreateObject("Text", note).AddComponent<Label>();
        // Narrower than the card by 40 and lower by 20, which leaves a margin round the text.
        label.Width = 560;
        label.Height = 200;
        label.FontSize = 34;
        label.Color = new Color(0.33f, 0.22f, 0.16f, 1f);
        label.Text = "Threadly demo scene: pictures, sprites, clipping and text.\nDrag the child; press Escape or F11.";
    }

    /// <summary>One picture alone, at its natural size, centred on the canvas over the window's plain backdrop (--show).</summary>
    public static void Show(Scene scene, string picture)
    {
        ArgumentNullException.ThrowIfNull(scene);
        AddPicture(scene, scene.CreateObject("Show"), "Picture", picture, Vector2.Zero);
    }

    private static Picture AddPicture(Scene scene, SceneObject parent, string name, string picture, Vector2 at)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(at, 0);
        var widget = obj.AddComponent<Picture>();
        widget.PictureName = picture;
        return widget;
    }

    /// <summary>
    /// The panel gets no position of its own, so callers place it by moving its parent.
    /// </summary>
    private static Panel AddPanel(Scene scene, SceneObject parent, string name, Vector2 size, Color color)
    {
        var panel = scene.CreateObject(name, parent).AddComponent<Panel>();
        panel.Width = size.X;
        panel.Height = size.Y;
        panel.Color = color;
        return panel;
    }

    private sealed class Spin : Behaviour, IUpdate
    {
        /// <summary>
        /// True makes the object pulse in size instead of turning.
        /// </summary>
        public bool Pulse { get; set; }

        public void Update(in FrameTime time)
        {
            if (Pulse)
            {
                // Swings between 0.94 and 1.06, once in about 2.1 seconds. The result replaces the
                // owner's scale, so one set while building would be lost.
                var s = 1f + (0.06f * MathF.Sin((float)time.Time * 3f));
                Owner.LocalScale = new Vector3(s, s, 1f);
            }
            else
            {
                // Scaled by the frame's length, so the speed does not depend on the frame rate.
                Owner.LocalRotation += 40f * time.DeltaTime;
            }
        }
    }

    private sealed class Scroll : Behaviour, IUpdate
    {
        /// <summary>
        /// The sine is mapped to 0..1 and then to x between 0 and -300, starting at -150 at time
        /// zero; a full swing takes about 10.5 seconds.
        /// </summary>
        public void Update(in FrameTime time) =>
            Owner.LocalPosition = new Vector3(-300f * (0.5f + (0.5f * MathF.Sin((float)time.Time * 0.6f))), 0, 0);
    }

    private sealed class FillCycle : Behaviour, IUpdate
    {
        public void Update(in FrameTime time)
        {
            if (Owner.GetComponent<Panel>() is { } panel)
            {
                // Fills in four seconds, then starts again from empty: 0.75 at 3 s, 0.25 at 5 s.
                // The remainder is taken in double before the cast, which keeps the steps fine in
                // a long run.
                panel.FillAmount = (float)(time.Time * 0.25 % 1.0);
            }
        }
    }

    private sealed class Draggable : Behaviour, IPointerHandler
    {
        /// <summary>
        /// The movement is added in the parent's space, so the character's own 0.75 scale does not
        /// shorten it.
        /// </summary>
        public void OnPointerDrag(in PointerEvent e) => Owner.LocalPosition += new Vector3(e.Delta, 0);
    }
}
