using Threadly.Engine;
using Threadly.Game.Navigation;

namespace Threadly.Game.Data;

/// <summary>
/// The run's shared state: the child's choices (character and cloth colours), a few run flags, the
/// catalogue tables, and the two stored flags. Nothing of a play-through is stored.
/// </summary>
public sealed class GameManager : Singleton<GameManager>, ISoundFlag
{
    public const string ADS_ENABLED = PreferenceKeys.AdsEnabled;
    public const string GAME_RATED = PreferenceKeys.GameRated;

    /// <summary>Chosen character, 0 to 3; 0 and 2 are boys, 1 and 3 girls.</summary>
    public int selectedCharacetrIndex;

    public Color selectedShirtColor = Color.White;

    public Color selectedTrouserColor = Color.White;

    /// <summary>
    /// The threads the shirt and the trousers were sewn with: their stitches keep this colour on the
    /// worn garments to the end of the run. Held here only, never stored.
    /// </summary>
    public Color selectedShirtThreadColor = Color.White;

    public Color selectedTrouserThreadColor = Color.White;

    public bool isPaused;

    /// <summary>The in-game menu's sound toggle; cleared at every start.</summary>
    public bool isSoundPaused;

    // The button menu's way to the flag: navigation sits below data and does not see the game manager.
    bool ISoundFlag.IsSoundPaused
    {
        get => isSoundPaused;
        set => isSoundPaused = value;
    }

    /// <summary>Wrong answers in a row at the grown-ups' gates of this run, and when the next question may be asked.</summary>
    public GateWait gateWait = new();

    public OrderedDictionary<string, BaseItem> categoriesDictionary = [];
    public OrderedDictionary<string, BaseItem> charactersDictionary = [];
    public OrderedDictionary<string, BaseItem> shirtsDictionary = [];
    public OrderedDictionary<string, BaseItem> boyPantsDictionary = [];
    public OrderedDictionary<string, BaseItem> girlPantsDictionary = [];
    public OrderedDictionary<string, BaseItem> shoesDictionary = [];
    public OrderedDictionary<string, BaseItem> hatsDictionary = [];
    public OrderedDictionary<string, BaseItem> dressesDictionary = [];
    public OrderedDictionary<string, BaseItem> boyOutfitsDictionary = [];
    public OrderedDictionary<string, BaseItem> girlOutfitsDictionary = [];
    public OrderedDictionary<string, BaseItem> colorsOneDictionary = [];
    public OrderedDictionary<string, BaseItem> colorsTwoDictionary = [];
    public OrderedDictionary<string, BaseItem> colorsThreeDictionary = [];
    public OrderedDictionary<string, BaseItem> colorsFourDictionary = [];

    /// <summary>The rate-us popup has been offered from the final screen in this run.</summary>
    public bool isRate;

    /// <summary>Consent to advertising, stored as 1 or 0 under "ADS_ENABLED".</summary>
    public bool Ads_Enabled
    {
        get => PreferenceKeys.GetFlag(Scene.Services.Preferences, ADS_ENABLED);
        set => PreferenceKeys.SetFlag(Scene.Services.Preferences, ADS_ENABLED, value);
    }

    /// <summary>The game has been rated, stored as 1 or 0 under "GAME_RATED".</summary>
    public bool Game_Rated
    {
        get => PreferenceKeys.GetFlag(Scene.Services.Preferences, GAME_RATED);
        set => PreferenceKeys.SetFlag(Scene.Services.Preferences, GAME_RATED, value);
    }

    /// <summary>The game manager of the running scene, or an exception a handler's dispatcher logs.</summary>
    public static GameManager Required =>
        Instance ?? throw new InvalidOperationException("there is no game manager in the scene");

    protected override void Awake()
    {
        WakeUpRule.Apply(this, "GameManager");
        var manager = Instance;
        if (manager is not null)
        {
            manager.isSoundPaused = false;
        }

        PopulateItemsDictionary();
    }

    protected override void OnDestroy()
    {
        // Only the last manager going away means the game is closing.
        if (Scene.FindWithTag("GameManager").Count == 0)
        {
            SetApplicationIsQuitting();
        }
    }

    public void PauseGame()
    {
        isPaused = true;
        Scene.TimeScale = 0f;
    }

    public void UnPauseGame()
    {
        isPaused = false;
        Scene.TimeScale = 1f;
    }

    /// <summary>(Re)builds all fourteen catalogue tables.</summary>
    public void PopulateItemsDictionary()
    {
        categoriesDictionary = DataProvider.getCategoriesList();
        charactersDictionary = DataProvider.getCharactersList();
        shirtsDictionary = DataProvider.getShirtsList();
        boyPantsDictionary = DataProvider.getBoyPantsList();
        girlPantsDictionary = DataProvider.getGirlPantsList();
        shoesDictionary = DataProvider.getShoesList();
        hatsDictionary = DataProvider.getHatsList();
        dressesDictionary = DataProvider.getDressesList();
        boyOutfitsDictionary = DataProvider.getBoyOutfitList();
        girlOutfitsDictionary = DataProvider.getGirlOutfitList();
        colorsOneDictionary = DataProvider.GetColorsOneList();
        colorsTwoDictionary = DataProvider.GetColorsTwoList();
        colorsThreeDictionary = DataProvider.GetColorsThreeList();
        colorsFourDictionary = DataProvider.GetColorsFourList();
    }
}
