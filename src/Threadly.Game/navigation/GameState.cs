namespace Threadly.Game.Navigation;

/// <summary>Every screen and popup of the game. The numbers are fixed: scene data stores them.</summary>
public enum GameState
{
    MainMenuPanel = 0,
    SelectionScene = 1,
    ShirtSelectionPanel = 2,
    ShirtPressingPanel = 3,
    ShirtChalkMarkingPanel = 4,
    ShirtCuttingPanel = 5,
    ShirtSewingPanel = 6,
    DressupScreenPanel = 7,
    TrouserSelectionPanel = 8,
    TrouserPressingPanel = 9,
    TrouserChalkMarkingPanel = 10,
    TrouserCuttingPanel = 11,
    TrouserSewingPanel = 12,
    RateUsPopUp = 13,

    // 14 to 16 are reserved.
    PrivacyPolicyPanel = 17,
    ExitPopUp = 18,

    // 19 to 22 are reserved.
    GDPRConsentPopup = 23,
    GDPRConsentWithdrawalPopup = 24,

    /// <summary>The closet of the child's photos, opened from the main menu.</summary>
    Closet = 25,
}

/// <summary>Receives the new top state whenever the navigation stack changes.</summary>
public delegate void OnGameStateChange(GameState state);
