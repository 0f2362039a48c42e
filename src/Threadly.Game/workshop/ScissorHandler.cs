using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Animation;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Workshop;

/// <summary>
/// The scissors of the cutting step. The child drags them onto a corner of the cloth; they then glide
/// into that corner's starting place and angle by themselves and play the corner's cutting clip, whose
/// events snip the blades, give the drag back and slide the cut piece away. Which garment is being cut
/// is read from the top of the navigation stack when a corner is touched.
/// </summary>
public sealed class ScissorHandler : Behaviour, IOverlapHandler, IPointerHandler
{
    /// <summary>Where the scissors rest, in their parent's space.</summary>
    public static readonly Vector3 RestPosition = new(-182f, -373f, 0f);

    /// <summary>Seconds of the glide into a corner; the clip starts when it ends.</summary>
    public const float GlideSeconds = 1.5f;

    /// <summary>The child of a corner target that marks where to bring the scissors, until they come.</summary>
    public const string MarkName = "Mark";

    /// <summary>The blades' snipping turns, enabled only while a cut is under way.</summary>
    public TweenRotation[] scissorAnimation = [];

    /// <summary>The scissors' clip player, holding the corner clips.</summary>
    public ClipPlayer? scissorPositionAnimation;

    /// <summary>The cloth's corner pieces: top-left, top-right, bottom-left, bottom-right.</summary>
    public TweenPosition[] clothTweens = [];

    /// <summary>The corner target of the current (or last) cut.</summary>
    public Collider? lastClothObject;

    public bool animationIsPlaying;

    public int count;

    /// <summary>The clip to play next.</summary>
    public string animationName = "";

    /// <summary>The hand that shows where to drag the scissors.</summary>
    public TouchHint? gesture;

    public DragObject? scissorDrag;

    private Action? playTheAnimation;
    private bool movedWhileHeld;

    /// <summary>One corner's row of the table: where the scissors glide, how they turn, what they play.</summary>
    public readonly record struct Corner(string Target, Vector3 Position, float Angle, string Clip, float ReturnAfter)
    {
        public bool Returns => ReturnAfter > 0f;
    }

    /// <summary>The shirt's corners; three of them send the scissors back to rest.</summary>
    public static IReadOnlyList<Corner> ShirtCorners { get; } =
    [
        new("ImageCutTopLeft", new Vector3(-140f, -98f, 0f), -5f, "PositionTopLeft", 0f),
        new("ImageCutTopRight", new Vector3(-39f, 205f, 0f), -95f, "PositionTopRight", 9f),
        new("ImageCutBottomLeft", new Vector3(-125.2f, 74f, 0f), 175f, "PositionBottomLeft", 7f),
        new("ImageCutBottomRight", new Vector3(149f, -12f, 0f), 170f, "PositionBottomRight", 7f),
    ];

    /// <summary>The trousers' corners; none sends the scissors back.</summary>
    public static IReadOnlyList<Corner> TrouserCorners { get; } =
    [
        new("ImageCutTopLeft", new Vector3(-201f, -21f, 0f), -17f, "ScissorPantTopLeft", 0f),
        new("ImageCutTopRight", new Vector3(-32f, 153f, 0f), -90f, "ScissorPantTopRight", 0f),
        new("ImageCutBottomLeft", new Vector3(-178f, 17f, 0f), 165f, "ScissorPantBottomLeft", 0f),
        new("ImageCutBottomRight", new Vector3(185f, 8f, 0f), -170f, "ScissorPantBottomRight", 0f),
    ];

    /// <summary>The corner rows for the state on top of the stack, or none when no cutting screen is in front.</summary>
    public static IReadOnlyList<Corner>? CornersFor(GameState top) => top switch
    {
        GameState.ShirtCuttingPanel => ShirtCorners,
        GameState.TrouserCuttingPanel => TrouserCorners,
        _ => null,
    };

    public void OnPointerDown(in PointerEvent e)
    {
        movedWhileHeld = false;
        gesture?.Hide();
    }

    public void OnPointerDrag(in PointerEvent e) => movedWhileHeld = true;

    public void OnPointerUp(in PointerEvent e) => movedWhileHeld = false;

    public void OnOverlapBegin(Collider self, Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var navigation = GameNavigationController.Instance;
        if (navigation is null || CornersFor(navigation.NavigationStackPeek()) is not { } corners)
        {
            return;
        }

        Corner? row = null;
        foreach (var corner in corners)
        {
            if (corner.Target == other.Owner.Name)
            {
                row = corner;
                break;
            }
        }

        if (row is not { } taken || animationIsPlaying)
        {
            return;
        }

        lastClothObject = other;
        other.Owner.FindChild(MarkName)?.SetActive(false);
        TweenPosition.Begin(Owner, GlideSeconds, taken.Position);

        // The shorter way round: the angle is what counts, not how many turns the scissors made before.
        var now = Owner.LocalRotation;
        TweenRotation.Begin(Owner, GlideSeconds, now + Turn(now, taken.Angle));
        animationName = taken.Clip;
        Require(scissorDrag, nameof(scissorDrag)).Enabled = false;
        CallLater(playTheAnimation ??= PlayTheAnimation, GlideSeconds);
        animationIsPlaying = true;
        gesture?.Progressed();
        if (taken.Returns)
        {
            StartRoutine(ResetPosition(taken.ReturnAfter));
        }
    }

    /// <summary>
    /// A corner the scissors already lay on when the last cut let them go gave its overlap-begin while they
    /// were still busy. Moving them about on it while holding them takes it as a touch would, so it is not
    /// lost until they are dragged off and back; only picking them up there does not, as the child may be
    /// taking them elsewhere.
    /// </summary>
    public void OnOverlapStay(Collider self, Collider other)
    {
        if (movedWhileHeld && !animationIsPlaying && scissorDrag is { IsDragging: true })
        {
            OnOverlapBegin(self, other);
        }
    }

    public void PlayTheAnimation()
    {
        Require(scissorPositionAnimation, nameof(scissorPositionAnimation)).Play(animationName);
        animationName = "";
    }

    /// <summary>Sends the scissors back to rest <paramref name="sec"/> seconds from now, holding the clip player for a second.</summary>
    public IEnumerator<Wait> ResetPosition(float sec)
    {
        yield return Wait.ForSeconds(sec);
        var player = Require(scissorPositionAnimation, nameof(scissorPositionAnimation));
        player.Enabled = false;
        Owner.LocalPosition = RestPosition;
        yield return Wait.ForSeconds(1f);
        player.Enabled = true;
    }

    public void CheckIfCuttingComplete()
    {
        if (count != 4)
        {
            return;
        }

        LoopSource().Stop();
        TellAncestors("CuttingComplete");
    }

    public void StartScissorAnimation()
    {
        Sound().PlayScissorSound();
        SetBlades(true);
        OwnCollider().Enabled = false;
    }

    public void StopScissorAnimation()
    {
        LoopSource().Stop();
        SetBlades(false);
        OwnCollider().Enabled = true;
        Require(scissorDrag, nameof(scissorDrag)).Enabled = true;
        if (lastClothObject is not null)
        {
            lastClothObject.Enabled = false;
        }

        gesture?.Progressed();
    }

    public void PlayTopLeftTween() => CornerCut(0);

    public void PlayTopRightTween() => CornerCut(1);

    public void PlayBottomLeftTween() => CornerCut(2);

    public void PlayBottomRightTween() => CornerCut(3);

    private void CornerCut(int corner)
    {
        LoopSource().Stop();
        if (corner >= clothTweens.Length)
        {
            throw new InvalidOperationException($"the scissors have no cloth tween for corner {corner}");
        }

        clothTweens[corner].PlayForward();
        animationIsPlaying = false;
        count++;
        PointHintAtUncutCorner();
        CheckIfCuttingComplete();
    }

    /// <summary>The hand slides from the scissors to the mark of a corner that is still on the cloth.</summary>
    private void PointHintAtUncutCorner()
    {
        if (gesture is null)
        {
            return;
        }

        gesture.Progressed();
        foreach (var tween in clothTweens)
        {
            // The corner just cut keeps its target until its clip lets the scissors go, but its mark is gone.
            if (tween.Owner.GetComponentInChildren<Collider>() is { Enabled: true } target && target != lastClothObject)
            {
                gesture.target = target.Owner.FindChild(MarkName) ?? target.Owner;
                return;
            }
        }
    }

    private void SetBlades(bool on)
    {
        foreach (var blade in scissorAnimation)
        {
            blade.Enabled = on;
        }
    }

    /// <summary>The turn, within half a turn either way, that brings <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static float Turn(float from, float to)
    {
        var turn = (to - from) % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn < -180f)
        {
            turn += 360f;
        }

        return turn;
    }

    private Collider OwnCollider() => GetComponent<Collider>() ?? throw new InvalidOperationException($"'{Owner.Name}' has no collider");

    private static SoundManager Sound() => SoundManager.Instance ?? throw new InvalidOperationException("there is no sound manager");

    private static Engine.Audio.AudioSource LoopSource() =>
        Sound().inGameLoopAudioSource ?? throw new InvalidOperationException("the sound manager has no loop source");

    private static T Require<T>(T? value, string what)
        where T : class => value ?? throw new InvalidOperationException($"the scissors' {what} is not set");
}
