namespace Parkline.Platform.Audio;

/// <summary>The ears of the scene; on the main camera it is the master sound switch.</summary>
public sealed class AudioListener : Behaviour
{
}
