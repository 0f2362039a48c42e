using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>The privacy notice; its OK control closes it.</summary>
public sealed class PrivacyPolicyPanel : BasePanel
{
    public void OnOkButtonClicked() => Navigation.PopMenu();
}
