using System.Text;
using System.Text.Json;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// Which sprites each scene can draw, read from <see cref="FileName"/> beside the art, so the window
/// can have a scene's art on the GPU before the scene opens and let go of it once no scene on screen
/// needs it. The list is made by playing every scene headless (a test keeps it up to date).
/// </summary>
public sealed class SceneArt
{
    public const string FileName = "scene-sprites.json";

    /// <summary>The group of sprites drawn by objects kept across scenes (the ad overlay and the like).</summary>
    public const string Kept = "kept";

    static readonly IReadOnlyCollection<string> None = [];
    readonly Dictionary<string, IReadOnlyCollection<string>> _scenes;

    SceneArt(Dictionary<string, IReadOnlyCollection<string>> scenes) => _scenes = scenes;

    public static SceneArt Empty { get; } = new(new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal));

    /// <summary>No list was read: the window keeps the whole kit on the GPU instead.</summary>
    public bool IsEmpty => _scenes.Count == 0;

    /// <summary>Scene names (and <see cref="Kept"/>) the list knows.</summary>
    public IEnumerable<string> Scenes => _scenes.Keys;

    /// <summary>The sprites the scene can draw; none for a scene the list does not know.</summary>
    public IReadOnlyCollection<string> SpritesOf(string scene) =>
        _scenes.TryGetValue(scene, out var ids) ? ids : None;

    /// <summary>Reads the list beside the art; a missing or broken file logs why and gives <see cref="Empty"/>.</summary>
    public static SceneArt Load(string artFolder, ILog log)
    {
        string path = Path.Combine(artFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                log.Warning($"No \"{FileName}\" in \"{artFolder}\": the whole art kit stays loaded.");
                return Empty;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"\"{path}\" could not be read; the whole art kit stays loaded", e);
            return Empty;
        }
        if (Parse(text, out var error) is { } art)
            return art;
        log.Error($"\"{path}\" is not a list of sprites per scene ({error}); the whole art kit stays loaded.");
        return Empty;
    }

    /// <summary>An object of scene names to arrays of sprite ids; null with the reason otherwise.</summary>
    public static SceneArt? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return null;
            }
            var scenes = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
            foreach (var scene in doc.RootElement.EnumerateObject())
            {
                if (scene.Value.ValueKind != JsonValueKind.Array)
                {
                    error = $"\"{scene.Name}\" is not an array";
                    return null;
                }
                var ids = new HashSet<string>(StringComparer.Ordinal);
                foreach (var id in scene.Value.EnumerateArray())
                {
                    if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString()))
                    {
                        error = $"\"{scene.Name}\" holds something that is not a sprite name";
                        return null;
                    }
                    ids.Add(id.GetString()!);
                }
                scenes[scene.Name] = ids;
            }
            return new SceneArt(scenes);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The list as the file holds it: scenes in table order, then the rest, sprites sorted.</summary>
    public static string ToJson(IReadOnlyDictionary<string, IReadOnlyCollection<string>> scenes)
    {
        var order = SceneTable.All.Where(scenes.ContainsKey)
            .Concat(scenes.Keys.Where(k => !SceneTable.All.Contains(k)).Order(StringComparer.Ordinal));
        var text = new StringBuilder("{\n");
        bool first = true;
        foreach (var scene in order)
        {
            if (!first) text.Append(",\n");
            first = false;
            text.Append("  ").Append(JsonSerializer.Serialize(scene)).Append(": [");
            text.AppendJoin(", ", scenes[scene].Order(StringComparer.Ordinal).Select(id => JsonSerializer.Serialize(id)));
            text.Append(']');
        }
        return text.Append("\n}\n").ToString();
    }

    /// <summary>
    /// The sprite groups to keep on the GPU now: one per wanted scene (<see cref="WantedScenes"/>),
    /// its listed sprites but those it let go of or will not draw this time (<see cref="NotDrawnThisStart"/>,
    /// and what <paramref name="notDrawn"/> says of the stations, which this folder does not know),
    /// followed by those it asked for while it runs (<see cref="World.Art"/>).
    /// </summary>
    public IReadOnlyList<(string Name, IReadOnlyList<string> Ids)> WantedGroups(World world,
        Func<string, World, IReadOnlyCollection<string>>? notDrawn = null)
    {
        var groups = new List<(string, IReadOnlyList<string>)>();
        foreach (var scene in WantedScenes(world))
        {
            var listed = SpritesOf(scene);
            var letGo = world.Art.LetGoBy(scene);
            var notThisStart = NotDrawnThisStart(scene, world);
            var notThisTime = notDrawn?.Invoke(scene, world) ?? None;
            var ids = listed.Where(id => !letGo.Contains(id) && !notThisStart.Contains(id) && !notThisTime.Contains(id)).ToList();
            foreach (var id in world.Art.AskedBy(scene))
                if (!ids.Contains(id))
                    ids.Add(id);
            groups.Add((scene, ids));
        }
        return groups;
    }

    /// <summary>
    /// Listed sprites a scene will not draw this time, known before it opens: the menu's consent
    /// panel once the consent is given (until then the panel shows with the menu's first frame).
    /// </summary>
    public static IReadOnlyCollection<string> NotDrawnThisStart(string scene, World world) =>
        scene == SceneTable.MainMenu && world.Services.Preferences.GetInt(PrivacyPanel_Ownn.ConsentKey, 0) == 1
            ? MainMenuScene.ConsentSprites
            : None;

    /// <summary>
    /// The scenes whose art should be on the GPU now: what is kept across scenes, the loading screen
    /// (any scene can open it), the scene on screen, one asked for this frame, and what opens next
    /// without a loading screen to hide the work: the menu after the splash, the loading screen's target.
    /// </summary>
    public static IReadOnlyList<string> WantedScenes(World world)
    {
        var wanted = new List<string>(5) { Kept, SceneTable.Loading };
        void Add(string? name)
        {
            if (!string.IsNullOrEmpty(name) && !wanted.Contains(name))
                wanted.Add(name);
        }
        string active = world.Scenes.ActiveName;
        Add(active);
        Add(world.Scenes.PendingName);
        if (active == SceneTable.Splash)
            Add(SceneTable.MainMenu);
        else if (active == SceneTable.Loading)
            Add(SceneTable.NameOf(LoadingScene.SceneNumber));
        return wanted;
    }
}
