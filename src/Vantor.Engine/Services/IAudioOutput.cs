namespace Vantor.Engine.Services;

/// <summary>The audio device: loads clips and plays them from the start.</summary>
public interface IAudioOutput
{
    /// <summary>False when no device could be opened; playing is then silent.</summary>
    bool IsReady { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    float MasterVolume { get; set; }

    void Load(AudioClip clip);

    /// <summary>Starts the clip from its beginning, restarting it if it is still sounding.</summary>
    void Play(AudioClip clip);
}
