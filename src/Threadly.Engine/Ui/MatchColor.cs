using Threadly.Engine.Time;

namespace Threadly.Engine.Ui;

/// <summary>Keeps the widget on its object in the colour of another widget (a badge that follows the cloth it stands for).</summary>
public sealed class MatchColor : Behaviour, IUpdate
{
    private Widget? own;

    public Widget? Source { get; set; }

    /// <summary>Keep this widget's own alpha rather than the source's.</summary>
    public bool KeepAlpha { get; set; } = true;

    protected internal override void Awake() => own = Owner.GetComponent<Widget>();

    public void Update(in FrameTime time)
    {
        if (Source is null || own is null)
        {
            return;
        }

        var c = Source.Color;
        own.Color = KeepAlpha ? c with { A = own.Color.A } : c;
    }

    protected internal override void OnCopied()
    {
        base.OnCopied();
        own = null;
    }
}
