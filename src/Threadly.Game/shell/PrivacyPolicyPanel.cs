namespace Threadly.Game;

/// <summary>The privacy notice; its OK control closes it.</summary>
public sealed class PrivacyPolicyPanel : BasePanel
{
    public void OnOkButtonClicked() => Navigation.PopMenu();
}
