using Threadly.Engine;
using Threadly.Engine.Hosting;
using Threadly.Engine.Time;

namespace Threadly.Game.Navigation;

/// <summary>
/// Shows and hides the game's panels by a stack of open states. Screens never show each other:
/// they ask the controller to push, pop or pop down to a state. See GameNavigationController.Panels.cs
/// for how a panel is shown in each display mode. It is also the engine's view of the game's screens
/// (<see cref="IScreenFlow"/>): the states by name and number, and every change of state.
/// </summary>
public sealed partial class GameNavigationController : Behaviour, IUpdate, IScreenFlow
{
    /// <summary>How panels are shown and hidden.</summary>
    public enum Mode
    {
        /// <summary>Each configured panel is a template; showing makes a live copy, hiding destroys it.</summary>
        Templates = 0,

        /// <summary>Each configured panel is the live screen itself; showing activates it, hiding deactivates it.</summary>
        Objects = 1,
    }

    /// <summary>Every panel of the game (templates or live screens, by <see cref="mode"/>).</summary>
    public BasePanel[] panels = [];

    public Mode mode = Mode.Templates;

    /// <summary>The state pushed at start.</summary>
    public GameState initialState = GameState.MainMenuPanel;

    private Dictionary<GameState, BasePanel>? panelsTable;
    private Stack<GameState>? navigationStack;
    private Dictionary<GameState, BasePanel>? createdPanels;
    private Action<int>? topChanged;

    /// <summary>Raised with the new top state on every push and pop.</summary>
    public event OnGameStateChange? GameStateChanged;

    /// <summary>The controller of the running scene: the cached one, or the first live one found.</summary>
    public static GameNavigationController? Instance => CachedInstance<GameNavigationController>.Find();

    /// <summary>The controller of <paramref name="scene"/>: the cached one, or the first live one found there.</summary>
    public static GameNavigationController? InstanceIn(Scene scene) => CachedInstance<GameNavigationController>.Find(scene);

    /// <summary>The open states, bottom first.</summary>
    public IReadOnlyList<GameState> Stack
    {
        get
        {
            if (navigationStack is null)
            {
                return [];
            }

            var states = navigationStack.ToArray();
            Array.Reverse(states);
            return states;
        }
    }

    /// <summary>The live copy showing a state (mode Templates), if there is one.</summary>
    public BasePanel? LiveCopyOf(GameState state) => createdPanels is not null && createdPanels.TryGetValue(state, out var p) ? p : null;

    protected override void Awake()
    {
        GameStateChanged += HandleGameStateChanged;
        if (WakeUpRule.Apply(this, "GameNavigationController"))
        {
            Scene.Services.Navigation = this;
        }
    }

    protected override void Start()
    {
        if (!PopulatePanelsHashTable())
        {
            return;
        }

        InitializeNavigationStack();
        HideAllPanels();
        PushPanel(initialState);
    }

    public void Update(in FrameTime time)
    {
        if (Scene.Keys.BackPressed && navigationStack is { Count: 2 })
        {
            PopMenu();
        }
    }

    /// <summary>Opens <paramref name="g"/> on top of the stack.</summary>
    public void PushPanel(GameState g)
    {
        var stack = RequireStack();
        var panel = GetMenuForState(g);
        if (panel is null)
        {
            Log.Error($"GameNavigationController: no panel serves the state {g}; the push is refused");
            return;
        }

        if (!panel.isPopup && stack.Count > 0)
        {
            HideMenu(GetMenuForState(stack.Peek()));
        }

        stack.Push(g);
        ChangeGameStateTo(g);
        ShowPanel(panel);
    }

    /// <summary>Closes the top state and returns to the one below it.</summary>
    public void PopMenu()
    {
        var stack = RequireStack();
        if (stack.Count < 2)
        {
            Log.Error("GameNavigationController: cannot pop the last state; the stack stays as it is");
            return;
        }

        HideMenu(GetMenuForState(stack.Peek()));
        stack.Pop();
        var top = stack.Peek();
        ChangeGameStateTo(top);
        ShowPanel(GetMenuForState(top));
    }

    /// <summary>Closes states from the top down until <paramref name="g"/> is the top, then shows it afresh.</summary>
    public void PopMenuToState(GameState g)
    {
        var stack = RequireStack();
        if (!stack.Contains(g))
        {
            Log.Error($"GameNavigationController: {g} is not open; the pop is refused");
            return;
        }

        HideMenu(GetMenuForState(stack.Peek()));
        while (stack.Peek() != g)
        {
            stack.Pop();
            HideMenu(GetMenuForState(stack.Peek()));
        }

        ChangeGameStateTo(g);
        ShowPanel(GetMenuForState(g));
    }

    /// <summary>The top state. Reading an empty stack is an error.</summary>
    public GameState NavigationStackPeek()
    {
        var stack = RequireStack();
        if (stack.Count == 0)
        {
            throw new InvalidOperationException("the navigation stack is empty");
        }

        return stack.Peek();
    }

    /// <summary>Empties the stack and does nothing else: no screen changes and no event.</summary>
    public void PurgeNavigationStack() => navigationStack?.Clear();

    /// <summary>Raises <see cref="GameStateChanged"/> with <paramref name="g"/> (and tells the host) and does nothing else.</summary>
    public void ChangeGameStateTo(GameState g)
    {
        GameStateChanged?.Invoke(g);
        topChanged?.Invoke((int)g);
    }

    private void HandleGameStateChanged(GameState g)
    {
    }

    private Stack<GameState> RequireStack() =>
        navigationStack ?? throw new InvalidOperationException("the navigation controller has not started");

    IReadOnlyList<string> IScreenFlow.Stack
    {
        get
        {
            var states = Stack;
            var names = new string[states.Count];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = states[i].ToString();
            }

            return names;
        }
    }

    int IScreenFlow.TopNumber => navigationStack is { Count: > 0 } stack ? (int)stack.Peek() : -1;

    string? IScreenFlow.TopName => navigationStack is { Count: > 0 } stack ? stack.Peek().ToString() : null;

    event Action<int>? IScreenFlow.TopChanged
    {
        add => topChanged += value;
        remove => topChanged -= value;
    }
}
