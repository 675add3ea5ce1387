namespace Parkline.Platform.Audio;

/// <summary>
/// The clips audio sources can name (<see cref="AudioSource.clip"/>), each given by the game with the recipe that makes
/// its samples and whether it is meant to loop. A clip renders the first time it is asked for and is kept; the arrays
/// handed out are shared, so do not change them.
/// </summary>
public sealed class ClipCatalogue
{
    readonly Dictionary<string, (Func<short[]> Recipe, bool Loop)> _clips = new(StringComparer.Ordinal);
    readonly List<string> _names = new();
    readonly Dictionary<string, short[]> _rendered = new(StringComparer.Ordinal);
    readonly object _lock = new();

    /// <summary>The clips' names in the order they were added.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The clips meant to be played looping, in the order they were added.</summary>
    public IEnumerable<string> LoopNames => _names.Where(IsLoop);

    public void Add(string name, Func<short[]> recipe, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        lock (_lock)
        {
            if (!_clips.TryAdd(name, (recipe, loop))) throw new ArgumentException($"a clip called {name} is already in the catalogue", nameof(name));
            _names.Add(name);
        }
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public bool IsLoop(string name) => _clips.TryGetValue(name, out var clip) && clip.Loop;

    /// <summary>The clip's samples (16-bit mono at <see cref="ClipSynth.SampleRate"/>); an empty array for a name the catalogue does not hold.</summary>
    public short[] Render(string name)
    {
        lock (_lock)
        {
            if (_rendered.TryGetValue(name, out var kept)) return kept;
            if (!_clips.TryGetValue(name, out var clip)) return Array.Empty<short>();
            return _rendered[name] = clip.Recipe();
        }
    }

    /// <summary>The clip as a WAV file; a file of no samples for a name the catalogue does not hold.</summary>
    public byte[] RenderWav(string name) => ClipSynth.ToWav(Render(name), ClipSynth.SampleRate);
}
