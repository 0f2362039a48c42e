using Threadly.Engine;
using Threadly.Engine.Ui;

namespace Threadly.Game.Shell;

/// <summary>A decoration that shows its images in turn, one a second.</summary>
public sealed class MoreFunController : Behaviour
{
    private int index;

    public SceneObject[] images = [];

    protected override void Start() => CallRepeating(ShowImage, 0f, 1f);

    /// <summary>Hides the image before the current one, shows the current one, and moves on.</summary>
    public void ShowImage()
    {
        var previous = index == 0 ? images.Length - 1 : index - 1;
        images[previous].SetActive(false);
        images[index].SetActive(true);
        index = (index + 1) % images.Length;
    }

    public void HideImage()
    {
        var widget = Owner.GetComponent<Widget>()
            ?? throw new InvalidOperationException($"'{Owner.Name}' has no widget to hide");
        widget.Alpha = 0f;
    }
}
