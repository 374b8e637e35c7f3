using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>
/// Tells the player, once, that the save data could not be read or cannot be written, and where: on the title
/// when it is known at start (until play begins), or over play for a few seconds when a save fails later.
/// The text names a folder, so it is set in a font that has the path's letters rather than the language's.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The notice's panel, shown while it says something.</summary>
    public SceneObject? m_NoticeObj;
    public Text? m_Text;
    /// <summary>How long a notice found during play stays.</summary>
    public float m_PlaySeconds = 8f;

    private bool m_Told;
    private bool m_OnTitle;
    private float m_Left;

    protected override void Start()
    {
        m_NoticeObj?.SetActive(false);
        var prefs = Engine.Preferences;
        prefs.ProblemFound += OnProblem;
        if (prefs.Problem != null) Tell(onTitle: true);
    }

    protected override void OnDestroy() => Engine.Preferences.ProblemFound -= OnProblem;

    private void OnProblem(string problem)
    {
        // A save that fails after the player was told (or while the title still says so) is not news.
        if (!m_Told && Engine.Preferences.Failing) Tell(onTitle: Progress.Screen == 0);
        else if (m_OnTitle && m_Text != null) m_Text.Value = Wording();
    }

    private void Tell(bool onTitle)
    {
        if (m_Text == null || m_NoticeObj == null) return;
        m_Told = Engine.Preferences.Failing;
        m_OnTitle = onTitle;
        m_Left = m_PlaySeconds;
        m_Text.Value = Wording();
        m_NoticeObj.SetActive(true);
        Log.Info("save notice shown: " + m_Text.Value.ReplaceLineEndings(" "));
    }

    /// <summary>What the notice says now.</summary>
    public string Wording()
    {
        var prefs = Engine.Preferences;
        if (prefs.Failing)
        {
            var kept = prefs.Inner is FilePreferences { LoadProblem: not null, SetAsidePath: null } ? "The saved game could not be read and is left as it is.\n" : "";
            return kept + "Progress is not being saved: cannot write to\n" + Folder(prefs);
        }
        if (prefs.Inner is FilePreferences { SetAsidePath: { } aside })
            return "The saved game could not be read and was set aside as\n" + aside;
        return "The saved game could not be read; a new game starts";
    }

    private string Folder(FramePreferences prefs)
    {
        if (!string.IsNullOrEmpty(Engine.Platform.DataFolder)) return Engine.Platform.DataFolder;
        return prefs.Inner is FilePreferences file ? Path.GetDirectoryName(file.Path) ?? file.Path : "the data folder";
    }

    protected override void Update(float deltaTime)
    {
        if (m_NoticeObj == null || !m_NoticeObj.ActiveSelf) return;
        // The title's notice goes when play begins; one found during play stays a few seconds.
        bool done = m_OnTitle ? Progress.Screen != 0 : (m_Left -= deltaTime) <= 0f;
        if (done) m_NoticeObj.SetActive(false);
    }
}
