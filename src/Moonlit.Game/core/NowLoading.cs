/*
 * Start picks the title picture by device language and starts LoadGameScene, which loads the game
 * scene while Update steps the dots. The dots run on their own timer; the coroutine alone decides
 * when the loaded scene may take over.
 */
using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game;

/// <summary>The loading scene: a title picture and three dots while the game scene loads (at least 4 s).</summary>
public sealed class NowLoading : Behaviour
{
    public const string GameSceneName = "title";
    public const float MinimumSeconds = 4f;
    private const float DotStep = 0.6f;

    public SceneObject? m_NLDot1Obj;
    public SceneObject? m_NLDot2Obj;
    public SceneObject? m_NLDot3Obj;
    public SceneObject? m_TitleObj;
    public SceneObject? m_EngTitleObj;
    public float m_Timer;
    public int m_AnimePhase;

    protected override void Start()
    {
        bool japanese = ApplicationController.LanguageForDevice(Engine.Platform.DeviceLanguage) == Const.Language.JAPANESE;
        m_TitleObj?.SetActive(japanese);
        m_EngTitleObj?.SetActive(!japanese);
        m_NLDot1Obj?.SetActive(false);
        m_NLDot2Obj?.SetActive(false);
        m_NLDot3Obj?.SetActive(false);
        StartSequence(LoadGameScene());
    }

    private IEnumerator LoadGameScene()
    {
        var load = Engine.Scenes.LoadAsync(GameSceneName);
        // Holding activation keeps a quick load from cutting the wait short; a load slower than
        // LoadingSeconds is still waited for at the end.
        load.AllowActivation = false;
        yield return Wait.Seconds(GameContext.LoadingSeconds);
        load.AllowActivation = true;
        yield return Wait.Until(() => load.IsDone);
    }

    protected override void Update(float deltaTime)
    {
        m_Timer += deltaTime;
        if (m_Timer < DotStep) return;
        // Time beyond 0.6 s is dropped, so a long frame advances only one phase.
        m_Timer = 0f;
        m_AnimePhase++;
        // Phases 1 to 3 show that many dots; the fourth step hides them and returns to 0, making a
        // cycle of about 2.4 s.
        if (m_AnimePhase < 4)
        {
            m_NLDot1Obj?.SetActive(m_AnimePhase > 0);
            m_NLDot2Obj?.SetActive(m_AnimePhase > 1);
            m_NLDot3Obj?.SetActive(m_AnimePhase > 2);
        }
        else
        {
            m_NLDot1Obj?.SetActive(false);
            m_NLDot2Obj?.SetActive(false);
            m_NLDot3Obj?.SetActive(false);
            m_AnimePhase = 0;
        }
    }
}
