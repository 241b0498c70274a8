/*
 * Lets tests drive the games tree presenter without a real panel. A test sets NameField or
 * MsgField, picks a node with Select and calls one of the presenter's On methods; the hooks then
 * record what the presenter asked for in Messages, Confirms, Hides and Refreshes. Store is the
 * live tree and StoredJson the text last written to the preferences, so comparing them shows
 * whether a change was persisted. PlatformServices and HexLocalization are process-wide, so only
 * one instance should be alive at a time.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Store;
using Kolvane.Core.Tests.Exchange;
using Kolvane.Core.Tests.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.GamesTree;

/// <summary>
/// The presenter with its hooks filled in the way the panel fills them, over in-memory preferences, clipboard
/// and shell, real English texts and a data folder of its own. Dispose puts the process-wide ports back.
/// </summary>
internal sealed class PanelDouble : IGamesTreeHost, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// paths port needs it.
    /// </summary>
    private readonly TempDataFolder data = new();

    public PanelDouble(MemoryPreferences? prefs = null)
    {
        // The reset comes before the ports are filled, or it would undo them.
        PlatformServices.ResetToDefaults();
        PlatformServices.Resources = RepoFiles.RealDictionaries();
        PlatformServices.Paths = new FixedAppPaths(data.Path);
        PlatformServices.Clipboard = Clipboard;
        PlatformServices.Shell = Shell;
        PlatformServices.Clock = new ManualClock(new DateTime(2026, 7, 8, 9, 15, 2));
        HexLocalization.Initialize("en");
        Prefs = prefs ?? new MemoryPreferences();
        MyUserConf = new UserConf(Prefs);
        // Reads the tree out of the preferences before the presenter is used. Preferences passed
        // in with games already stored thus act as those of an earlier session.
        MyUserConf.LoadUserGames();
        Presenter = new UserGamesTreePresenter(this)
        {
            ShowMessage = m => Messages.Add(m),
            RequestTreeRefresh = () => Refreshes++,
            RequestHide = () =>
            {
                Hides++;
                // Hiding also reports the close, which is how Closed gets counted. The lambda
                // reads Presenter only when it runs, after the constructor has assigned it; hence
                // the null-forgiving mark.
                Presenter!.FireClosedCallback();
            },
            RequestConfirm = (text, yes) => Confirms.Add((text, yes)),
            GetNameFieldValue = () => NameField,
            SetNameFieldValue = v => NameField = v ?? string.Empty,
            GetMsgFieldValue = () => MsgField,
            SetMsgFieldValue = v => MsgField = v ?? string.Empty,
        };
        // Made last, so the log holds nothing from the setup above.
        Log = new RecordingLogSink();
    }

    public MemoryPreferences Prefs { get; }
    public UserConf MyUserConf { get; }
    /// <summary>
    /// Has a solution and a message, so the different save kinds have something to write. Set to
    /// null, Provide returns null.
    /// </summary>
    public Game? CurrentGame { get; set; } = SampleGames.WithSolutionAndMessage();
    public UserGamesTreePresenter Presenter { get; }
    public MemoryClipboard Clipboard { get; } = new();
    public RecordingShell Shell { get; } = new();
    public RecordingLogSink Log { get; }
    public string DataFolder => data.Path;
    public string ShareFolder => Path.Combine(data.Path, "data", GamePayloadFile.ShareFolderName);

    public List<string> Messages { get; } = new();
    /// <summary>
    /// The question with its yes action. Nothing runs until AnswerYes, so a test that leaves it
    /// alone plays the answer no.
    /// </summary>
    public List<(string Text, Action Yes)> Confirms { get; } = new();
    public int Hides { get; private set; }
    public int Refreshes { get; private set; }
    public string NameField { get; set; } = string.Empty;
    public string MsgField { get; set; } = string.Empty;

    public List<string> Saved { get; } = new();
    public List<(Game Game, string Path)> Loaded { get; } = new();
    public int Closed { get; private set; }

    public StringStore Store => MyUserConf.MyUserGames;

    /// <summary>
    /// "(none)" lets a comparison fail with a readable text where indexing an empty list would
    /// throw.
    /// </summary>
    public string LastMessage => Messages.Count == 0 ? "(none)" : Messages[^1];

    /// <summary>The stored tree as it stands in the preferences.</summary>
    public string StoredJson => Prefs.GetString(UserConf.UserGamesKey);

    public static string Text(string key, params object?[] pairs) => HexLocalization.Format(key, pairs);

    /// <summary>The menu's writer: the running game in the asked kind, nothing for a kind it cannot write.</summary>
    public string? Provide(GameSaveKind kind, string? msg) => CurrentGame is null
        ? null
        : kind == GameSaveKind.WithState
            ? GameRecordIo.Serialize(CurrentGame, kind, new[] { new[] { 3, 1, 0 } }, msg, GameShareFormat.Classic)
            : GameRecordIo.Serialize(CurrentGame, kind, null, msg, GameShareFormat.Classic);

    /// <summary>
    /// A null provider is replaced by Provide, so a test that wants no writer at all has to call
    /// OpenForSave itself.
    /// </summary>
    public void OpenSave(SaveGameOptions? options = null, string? name = "game", Func<GameSaveKind, string?, string?>? provider = null) =>
        Presenter.OpenForSave(name, provider ?? Provide, options, p => Saved.Add(p), "a message", () => Closed++);

    public void OpenLoad() => Presenter.OpenForLoad((g, p) => Loaded.Add((g, p)));

    /// <summary>
    /// The node's name is what follows the last slash: "Rededudude/a/g" gives "g". Without a slash
    /// LastIndexOf gives -1 and the name starts at 0, so "other" stays whole.
    /// </summary>
    public void Select(string path) =>
        Presenter.OnTreeNodeSelected(new NodeInfo(path[(path.LastIndexOf('/') + 1)..], StringStoreOps.IsFolder(Store, path), path));

    public void AnswerYes()
    {
        // Answers the latest question and throws if none was asked. The entry stays in the list,
        // so a second call would run the same action again.
        var (_, yes) = Confirms[^1];
        yes();
    }

    /// <summary>Puts a game file into the tree and persists it, as an earlier session would have.</summary>
    public void Seed(params string[] paths)
    {
        foreach (var path in paths)
        {
            // A trailing slash marks a folder, so "Rededudude/b/" gives an empty folder and
            // "Rededudude/b" would give a game file.
            if (path.EndsWith('/'))
            {
                StringStoreOps.CreateFolder(Store, path);
            }
            else
            {
                Store.Save(path, GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Classic));
            }
        }
        // Stops the test here if the preferences refuse the write, so RefuseWrites must be set
        // after seeding.
        Assert.True(MyUserConf.SaveUserGames());
    }

    /// <summary>
    /// Runs through the tests' using declarations even when an assertion throws. Without the resets
    /// the next test would find this instance's clipboard and deleted folder in the static ports.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        data.Dispose();
        PlatformServices.ResetToDefaults();
        HexLocalization.ResetForTests();
    }
}
