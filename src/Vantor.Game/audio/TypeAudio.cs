namespace Vantor.Game.Audio;

/// <summary>The eight sound effects, each played by <see cref="MainAudio.PlaySound"/>.</summary>
public enum TypeAudio
{
    SoundTrue = 0,
    SoundFalse = 1,
    SoundChoice = 2,
    SoundFind = 3,
    SoundClick = 4,
    SoundWin = 5,
    SoundLose = 6,
    SoundStar = 7,
}
