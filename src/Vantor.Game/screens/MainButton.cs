using Vantor.Engine;
using Vantor.Game.Audio;
using Vantor.Game.Shell;

namespace Vantor.Game.Screens;

/// <summary>The home screen's sound button: on or off, written to the stored setting and the master volume.</summary>
public sealed class MainButton : Behaviour
{
    private static readonly SceneLocal<MainButton?> mainButton = new();

    public Texture soundOnTexture = null!;
    public Texture SoundOffTexture = null!;
    public Image soundImage = null!;

    private bool soundOn;

    public static MainButton? Main => mainButton.Value;

    public bool SoundOn => soundOn;

    public override void Awake()
    {
        mainButton.Value = this;
        soundOn = Settings.GetSound() != 1;
        Toggle();
    }

    /// <summary>Bound to the button: answers only while a level is being played.</summary>
    public void ChangeSound()
    {
        if (MainState.allowButton)
        {
            Toggle();
        }
    }

    public void UpdateSound(bool isSoundOn)
    {
        soundOn = !isSoundOn;
        Toggle();
    }

    private void Toggle()
    {
        soundOn = !soundOn;
        soundImage.Texture = soundOn ? soundOnTexture : SoundOffTexture;
        Settings.SetSound(soundOn ? 1 : 0);
        MainAudio.Main.MuteSound(soundOn);
    }
}
