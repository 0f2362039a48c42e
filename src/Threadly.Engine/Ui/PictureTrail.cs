using System.Numerics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Ui;

/// <summary>
/// One picture stamped along a path: a copy at each of <see cref="Stamps"/>, centred there and turned so
/// that the picture's x axis runs along the path. The fill shows the path from its first stamp on instead
/// of cropping the widget: of n stamps, a fill f shows the first ⌊f·n⌋ whole and the next one cropped to
/// the rest, so a bar or a value tween on the same object draws the trail in order (a stitch line that
/// sews itself). All stamps take the widget's colour.
/// </summary>
public sealed class PictureTrail : Widget
{
    // Fills within this of a whole stamp count as reaching it, so that a fill of k/n shows k stamps despite rounding.
    private const float Slack = 1e-4f;

    private string pictureName = "";
    private int resource = -1;
    private bool resolved;
    private Vector2 stampSize;

    /// <summary>The picture stamped, drawn along its x axis.</summary>
    public string PictureName
    {
        get => pictureName;
        set
        {
            if (pictureName == value)
            {
                return;
            }

            pictureName = value ?? "";
            resource = -1;
            resolved = false;
        }
    }

    /// <summary>The path, in order: x and y of each stamp's centre in the object's plane, and z its turn in degrees.</summary>
    public Vector3[] Stamps { get; set; } = [];

    /// <summary>The size of one stamp in the object's plane; zero takes the picture's natural size.</summary>
    public Vector2 StampSize
    {
        get => stampSize;
        set
        {
            stampSize = value;
            resolved = false;
        }
    }

    /// <summary>How many stamps the fill shows, the last of them perhaps in part.</summary>
    public int ShownStamps => Shown(out var part) + (part > 0f ? 1 : 0);

    protected internal override void Awake() => Resolve();

    private void Resolve()
    {
        resolved = true;
        resource = pictureName.Length == 0 ? -1 : Scene.Services.Resources.ResolvePicture(pictureName);
        if ((stampSize.X <= 0f || stampSize.Y <= 0f) && Scene.Services.Resources.TryGetPictureSize(resource, out var natural))
        {
            stampSize = new Vector2(stampSize.X <= 0f ? natural.X : stampSize.X, stampSize.Y <= 0f ? natural.Y : stampSize.Y);
        }
    }

    /// <summary>The number of whole stamps shown, and how much of the next one (0 to below 1).</summary>
    private int Shown(out float part)
    {
        var n = Stamps.Length;
        var reach = Math.Clamp(FillAmount, 0f, 1f) * n;
        var whole = Math.Min(n, (int)MathF.Floor(reach + Slack));
        part = whole < n ? Math.Max(0f, reach - whole) : 0f;
        return whole;
    }

    public override void Emit(DrawList list, in Matrix3x2 world, float alpha, int clip)
    {
        if (!Visible || pictureName.Length == 0)
        {
            return;
        }

        if (!resolved)
        {
            Resolve();
        }

        if (resource < 0 || stampSize.X <= 0f || stampSize.Y <= 0f)
        {
            return;
        }

        var whole = Shown(out var part);
        var command = MakeCommand(DrawKind.Picture, resource, in world, alpha, clip);
        command.Origin = -stampSize / 2f;
        command.Size = stampSize;
        var count = whole + (part > 0f ? 1 : 0);
        for (var i = 0; i < count; i++)
        {
            var stamp = Stamps[i];
            command.Transform = Matrix3x2.CreateRotation(stamp.Z * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(stamp.X, stamp.Y) * world;
            command.Fill = i < whole ? 1f : part;
            list.Add(command);
        }
    }
}
