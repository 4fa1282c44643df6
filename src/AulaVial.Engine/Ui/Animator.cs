using System.Collections;

namespace AulaVial.Engine;

/// <summary>
/// Plays named states of a screen or an object. A state is a recipe the scene builder registers:
/// a sequence factory (<c>Func&lt;IEnumerator&gt;</c>) or a declarative <see cref="AnimationRecipe"/>.
/// <see cref="Play"/> stops whatever runs on the state's layer and starts the new state; the
/// state's sequence runs on this component (hiding the object stops it). An unknown name logs a
/// warning and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, (int Layer, Func<IEnumerator> Recipe)> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (string Name, Coroutine? Run)> _layers = new();

    /// <summary>Registers (or replaces) a state on a layer.</summary>
    public Animator AddState(string name, Func<IEnumerator> recipe, int layer = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _states[name] = (layer, recipe ?? throw new ArgumentNullException(nameof(recipe)));
        return this;
    }

    /// <summary>Registers a declarative state.</summary>
    public Animator AddState(string name, AnimationRecipe recipe, int layer = 0) => AddState(name, recipe.Run, layer);

    public bool HasState(string name) => _states.ContainsKey(name);

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    /// <summary>The state last played on layer 0 ("" before any).</summary>
    public string CurrentStateName => GetCurrentStateName(0);

    public string GetCurrentStateName(int layer) => _layers.TryGetValue(layer, out var l) ? l.Name : "";

    /// <summary>True while the layer's state sequence still runs.</summary>
    public bool IsPlaying(int layer = 0) => _layers.TryGetValue(layer, out var l) && l.Run is { IsDone: false };

    /// <summary>Names of the states played so far, oldest first (for tests and diagnostics).</summary>
    public List<string> History { get; } = new();

    /// <summary>Stops the state on the layer and starts <paramref name="stateName"/>.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName ?? "", out var state))
        {
            Host.Log.Warning($"Animator on '{Name}': unknown state '{stateName}'.");
            return;
        }
        if (_layers.TryGetValue(state.Layer, out var running)) running.Run?.Stop();
        History.Add(stateName!);
        if (History.Count > 256) History.RemoveAt(0);
        if (!GameObject.ActiveInHierarchy)
        {
            _layers[state.Layer] = (stateName!, null);
            Host.Log.Warning($"Animator on '{Name}' is inactive; state '{stateName}' was not played.");
            return;
        }
        _layers[state.Layer] = (stateName!, null);
        IEnumerator routine;
        try
        {
            routine = state.Recipe();
        }
        catch (Exception e)
        {
            Host.Log.Error($"Animator on '{Name}': state '{stateName}' failed to start: {e}");
            return;
        }
        var run = StartCoroutine(routine);
        // The state may have played another state at once; keep the newest.
        if (_layers[state.Layer].Name == stateName && _layers[state.Layer].Run == null)
            _layers[state.Layer] = (stateName!, run);
    }

    /// <summary>Stops every layer's state where it is.</summary>
    public void StopPlayback()
    {
        foreach (var key in _layers.Keys.ToArray())
        {
            var l = _layers[key];
            l.Run?.Stop();
            _layers[key] = (l.Name, null);
        }
    }
}
