using System.Text.Json;
using Skyramp.Game.State;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;

namespace Skyramp.Game.Play;

/// <summary>
/// The level time tables of a gameplay scene: the time limit in whole seconds of every career, impossible
/// and night level (index = level number - 1), for the star bar. Each table starts as its levels' own
/// limits and is sized to its mode's level count; the career and impossible tables can be refilled from
/// their resources "Files/local_level_time" and "Files/local_Impossible_level_time", which are checked
/// whole first: a broken resource is logged and the levels' own limits stay. Night has no resource.
/// </summary>
public sealed class ReadFileData : Behaviour
{
    public const string CareerResource = "Files/local_level_time";
    public const string ImpossibleResource = "Files/local_Impossible_level_time";

    public int[] levelTimer = [], ImpossiblelevelTimer = [], NightlevelTimer = [];
    /// <summary>Members of the last resource read, name to value text.</summary>
    public Dictionary<string, string> dictionary = [];
    /// <summary>The first tables created in an engine; the star bar reads through it.</summary>
    public static ReadFileData? In(Engine engine) => engine.Single<ReadFileData>();
    /// <summary>The last resource document read.</summary>
    public JsonElement? jsonObj;
    /// <summary>Where text resources are found: the game's assets unless a test says otherwise.</summary>
    public string resourceRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The resource whose members <see cref="dictionary"/> holds, and why it could not be used.</summary>
    string? loaded, loadProblem;

    protected override void Awake()
    {
        if (In(Engine) == null) Engine.Set(this);
        levelTimer = LevelCatalog.TimeLimits(GameConstants.CareerModeID);
        ImpossiblelevelTimer = LevelCatalog.TimeLimits(GameConstants.ImpossibleModeID);
        NightlevelTimer = LevelCatalog.TimeLimits(GameConstants.NightModeID);
    }

    /// <summary>After every Awake, so the level counts the gameplay controller stores are in.</summary>
    protected override void Start()
    {
        switch (Engine.Run.modeID)
        {
            case GameConstants.CareerModeID: Configure(); ReadAllValues(); break;
            case GameConstants.ImpossibleModeID: SetImpossibleData(); break;
            case GameConstants.NightModeID: ReadAllValues(); break;
        }
    }

    /// <summary>Reads the career resource into <see cref="dictionary"/>.</summary>
    public void Configure() => Read(CareerResource);

    /// <summary>Reads the impossible resource into <see cref="dictionary"/>.</summary>
    public void ConfigureImpossible() => Read(ImpossibleResource);

    public void SetImpossibleData()
    {
        dictionary = [];
        ConfigureImpossible();
        ReadAllValues();
    }

    /// <summary>Fills the table of the current mode from that mode's own source.</summary>
    public void ReadAllValues()
    {
        var prefs = Engine.Prefs;
        switch (Engine.Run.modeID)
        {
            case GameConstants.CareerModeID:
                levelTimer = Fill(levelTimer, CareerResource, prefs.GetInt(GameConstants.totalLevels, 0), GameConstants.CareerModeID);
                break;
            case GameConstants.ImpossibleModeID:
                ImpossiblelevelTimer = Fill(ImpossiblelevelTimer, ImpossibleResource, prefs.GetInt(GameConstants.totalImpossibleLevels, 0), GameConstants.ImpossibleModeID);
                break;
            case GameConstants.NightModeID:
                // No resource of its own: the night levels' limits, never what another mode loaded last.
                NightlevelTimer = LevelCatalog.TimeLimits(GameConstants.NightModeID);
                break;
        }
    }

    /// <summary>The value text of the member named <paramref name="key"/>, or null when there is none.</summary>
    public string? ReturnSpecificKey(string key) => dictionary.GetValueOrDefault(key);

    /// <summary>The text resource at <paramref name="path"/> (a .json or .txt file), or null when it cannot be read.</summary>
    public string? LoadTextAsset(string path)
    {
        foreach (var ext in new[] { ".json", ".txt" })
        {
            var file = Path.Combine(resourceRoot, path + ext);
            if (!File.Exists(file) && !Directory.Exists(file)) continue;
            try
            {
                return SafeFile.ReadText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path}: cannot be read: {e.Message}");
                return null;
            }
        }
        return null;
    }

    void Read(string resource)
    {
        dictionary.Clear();
        loaded = resource;
        var text = LoadTextAsset(resource);
        if (text == null)
        {
            loadProblem = "the resource is missing or unreadable";
            return;
        }
        loadProblem = LevelTimeDocument.Members(text, out var root, out var members);
        if (loadProblem != null) return;
        jsonObj = root;
        foreach (var (name, value) in members) dictionary.Add(name, value);
    }

    /// <summary>
    /// The table of a mode, at least its level count long, with the first <paramref name="count"/> limits from
    /// the resource when the whole resource is sound; otherwise the table as it was.
    /// </summary>
    int[] Fill(int[] table, string resource, int count, int modeID)
    {
        if (loaded != resource) Read(resource);
        var own = LevelCatalog.TimeLimits(modeID);
        if (table.Length < Math.Max(own.Length, count))
        {
            var grown = new int[Math.Max(own.Length, count)];
            for (int i = 0; i < grown.Length; i++) grown[i] = i < table.Length && table[i] > 0 ? table[i] : i < own.Length ? own[i] : own[^1];
            table = grown;
        }
        if (count <= 0) return table;
        var problem = loadProblem;
        var limits = problem == null ? LevelTimeDocument.Limits(dictionary, count, out problem) : null;
        if (limits == null)
        {
            Log.Error($"Level times {resource}: {problem}; the levels' own time limits are used.");
            return table;
        }
        Array.Copy(limits, table, limits.Length);
        return table;
    }
}
