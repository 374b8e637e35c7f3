using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>On a canvas: matches the screen height on 4:3 screens, the width otherwise.</summary>
public sealed class SetCanvasScale : Behaviour
{
    protected override void Start()
    {
        var canvas = GetBehaviour<Canvas>();
        if (canvas == null) return;
        canvas.MatchWidthOrHeight = MatchFor(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
    }

    /// <summary>Tablets near 4:3 match the height, every other shape the width.</summary>
    public static float MatchFor(float screenWidth, float screenHeight) =>
        new GetAspect((int)screenWidth, (int)screenHeight).CheckAspect34() ? 1f : 0f;
}

/// <summary>Tints its own image in the theme colour.</summary>
public sealed class SetThemeColor : Behaviour
{
    protected override void Start()
    {
        var image = GetBehaviour<Image>();
        if (image != null) image.Color = Const.ThemeColor.COLOR;
    }
}

/// <summary>Keeps its object alive when the scene changes.</summary>
public sealed class DontDestroyObject : Behaviour
{
    protected override void Awake()
    {
        // Only a root can travel between scenes.
        var root = SceneObject;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneChange = true;
    }
}

/// <summary>A behaviour with a one-time initialisation that runs on first use.</summary>
public abstract class SceneBehaviourWithInit : Behaviour
{
    private bool _isInitialized;

    public void InitIfNeeded()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        Init();
    }

    protected virtual void Init() { }
}

/// <summary>
/// One instance of T per scene, found on first access. A missing one is logged as "T is nothing"; a second
/// one logs "T is duplicated" on creation and stays alive.
/// </summary>
public abstract class SingletonSceneBehaviour<T> : SceneBehaviourWithInit where T : SingletonSceneBehaviour<T>
{
    private static T? _instance;

    static SingletonSceneBehaviour() => GameStatics.OnReset(() => _instance = null);

    public static T? Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed) return _instance;
            _instance = null;
            if (!GameContext.IsBooted) return null;
            var found = GameContext.Engine.Scenes.Active?.FindBehaviour<T>();
            if (found == null)
            {
                GameContext.Log.Error(typeof(T).Name + " is nothing");
                return null;
            }
            _instance = found;
            found.InitIfNeeded();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (Instance != this) Log.Error(typeof(T).Name + " is duplicated");
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
