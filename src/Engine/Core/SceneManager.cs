// SceneManager: the build's ordered scene list, the active scene, the persistent scene of survivors,
// and loading. A load requested during a frame happens at step 3 of the next frame: the old scene goes
// whole (OnDisable and OnDestroy of everything in it), then the scene's builder makes the new one, then
// its objects wake in hierarchy order. Survivors stay in the persistent scene.
using System.Text.Json;

namespace SiegeTide.Engine.Core;

/// <summary>Fills a new scene with its objects and templates. Hooks run only after it returns.</summary>
public delegate void SceneBuilder(Scene scene);

public static class SceneManager
{
    private static readonly List<string> _buildList = [];
    private static Func<string, SceneBuilder?> _builderFor = static _ => null;
    private static string? _pendingLoad;

    static SceneManager()
    {
        ActiveScene = new Scene("Untitled", persistent: false, awake: true);
        PersistentScene = new Scene("Persistent", persistent: true, awake: true);
    }

    public static Scene ActiveScene { get; private set; }

    public static Scene PersistentScene { get; private set; }

    /// <summary>The build's scene names in order ("00" is the menu at index 0).</summary>
    public static IReadOnlyList<string> BuildList => _buildList;

    public static int SceneCountInBuild => _buildList.Count;

    /// <summary>The scene that will load at the start of the next frame, if any.</summary>
    public static string? PendingLoad => _pendingLoad;

    /// <summary>Raised after a new scene has woken, before its first OnStart.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static string GetSceneNameByBuildIndex(int index) => index >= 0 && index < _buildList.Count ? _buildList[index] : "";

    public static int GetBuildIndex(string name) => _buildList.IndexOf(name);

    public static void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    /// <summary>Reads the build list file: <c>{ "scenes": ["00", "01", …] }</c>. Throws <see cref="InvalidDataException"/> naming the file and what is wrong.</summary>
    public static void LoadBuildList(string path)
    {
        SetBuildList(ReadBuildList(path));
    }

    public static IReadOnlyList<string> ReadBuildList(string path)
    {
        string text;
        try
        {
            // Only a small regular UTF-8 file: a pipe or a device in its place must not hang or flood the start.
            text = Assets.JsonAsset.ReadText(path, "the build's scene list");
        }
        catch (Assets.AssetException e)
        {
            throw new InvalidDataException(e.Message);
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes))
                throw new InvalidDataException($"{path}: field \"scenes\" is missing; expected an array of scene names.");
            if (scenes.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{path}: field \"scenes\" must be an array of scene names.");
            var names = new List<string>();
            var i = 0;
            foreach (var e in scenes.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                    throw new InvalidDataException($"{path}: field \"scenes[{i}]\" must be a non-empty scene name.");
                var name = e.GetString()!;
                if (names.Contains(name))
                    throw new InvalidDataException($"{path}: field \"scenes[{i}]\" repeats the scene \"{name}\".");
                names.Add(name);
                i++;
            }
            if (names.Count == 0)
                throw new InvalidDataException($"{path}: field \"scenes\" is empty; expected at least one scene name.");
            return names;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON ({e.Message}).");
        }
    }

    /// <summary>Tells the manager how to build a scene by name; answers null for a name it cannot build.</summary>
    public static void SetBuilders(Func<string, SceneBuilder?> builderFor) => _builderFor = builderFor;

    /// <summary>Asks for a scene by name; it replaces the active scene at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        if (!_buildList.Contains(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return;
        }
        _pendingLoad = name;
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build has {_buildList.Count} scenes.");
            return;
        }
        LoadScene(_buildList[buildIndex]);
    }

    /// <summary>Step 3: the load requested during the previous frame.</summary>
    internal static void ApplyPendingLoad()
    {
        if (_pendingLoad == null)
            return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Replaces the active scene at once. The loop calls this at step 3; start-up calls it for the first scene.</summary>
    public static void LoadNow(string name)
    {
        var builder = _builderFor(name);
        if (builder == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because nothing builds it.");
            return;
        }
        ActiveScene.Unload();
        Lifecycle.FlushDestroyed();
        var scene = new Scene(name, persistent: false, awake: false);
        ActiveScene = scene;
        // Survivors' bodies and colliders leave the old scene's physics world for the new one's.
        Physics.PhysicsWorld.MoveSurvivors(PersistentScene, scene);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to build: {e}");
        }
        scene.Awake();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (active scene first, then survivors).</summary>
    public static T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        return Find<T>(ActiveScene, includeInactive) ?? Find<T>(PersistentScene, includeInactive);
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, into <paramref name="results"/> (cleared first).</summary>
    public static void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // Indexed, not foreach: the roots are a read-only list, whose enumerator would be boxed on every search.
        var roots = ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results, includeInactive);
        roots = PersistentScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results, includeInactive);
    }

    private static T? Find<T>(Scene scene, bool includeInactive)
        where T : class
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    internal static void Reset()
    {
        ActiveScene.Unload();
        PersistentScene.Unload();
        ActiveScene = new Scene("Untitled", persistent: false, awake: true);
        PersistentScene = new Scene("Persistent", persistent: true, awake: true);
        _pendingLoad = null;
        _buildList.Clear();
        _builderFor = static _ => null;
        SceneLoaded = null;
    }
}
