namespace Oskerfell.Engine.Core;

/// <summary>Scenes registered by name in build order; loading one replaces the current scene at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<(string Name, Action<Scene> Build)> _registered = new();
    private int _pending = -1;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Current = new Scene(host, "Empty", -1) { IsLive = true };
    }

    public Scene Current { get; private set; }

    /// <summary>Raised after a scene has been built and its objects have had their first hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    public int Count => _registered.Count;

    /// <summary>Adds a scene at the end of the build order; <paramref name="build"/> creates its objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene {name} is already registered.", nameof(name));
        _registered.Add((name, build));
    }

    public int IndexOf(string name) => _registered.FindIndex(s => s.Name == name);

    public string NameOf(int buildIndex) => _registered[buildIndex].Name;

    public bool IsLoadPending => _pending >= 0;

    /// <summary>Asks for the named scene; it replaces the current one at the start of the next frame. Unknown names are logged.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Log.Error($"Scene {name} is not registered.");
            return;
        }
        _pending = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            Log.Log.Error($"No scene at build index {buildIndex}.");
            return;
        }
        _pending = buildIndex;
    }

    /// <summary>Carries out a pending load: every object not kept is destroyed and the new scene is built.</summary>
    internal void ProcessPendingLoad()
    {
        if (_pending < 0) return;
        var index = _pending;
        _pending = -1;
        Current.DestroyAll();
        var (name, build) = _registered[index];
        var scene = new Scene(_host, name, index);
        Current = scene;
        _host.ComponentsChanged();
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Log.Exception(ex);
        }
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }
}
