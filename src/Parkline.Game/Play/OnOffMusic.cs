using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>Keeps a scene silent when the player switched the sound off.</summary>
public sealed class OnOffMusic : Behaviour
{
    public override void Awake()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Music, 0) == 0) SceneSounds.MainListener(Scene).enabled = false;
    }
}
