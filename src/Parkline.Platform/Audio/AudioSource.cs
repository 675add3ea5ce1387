namespace Parkline.Platform.Audio;

/// <summary>A sound on a scene object. The audio device plays what is playing here; without one this is the whole truth.</summary>
public sealed class AudioSource : Behaviour
{
    public string clip { get; set; } = "";
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool isPlaying { get; private set; }

    /// <summary>Times Play was called (the device layer starts a voice per play; tests count them).</summary>
    public int PlayCount { get; private set; }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable() => isPlaying = false;

    public void Play()
    {
        isPlaying = true;
        PlayCount++;
    }

    public void Stop() => isPlaying = false;
}
