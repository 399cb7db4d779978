namespace Vantor.Engine.Services;

/// <summary>The game's unseeded generator: a <see cref="SeededRandom"/> seeded from the OS.</summary>
public static class SystemRandom
{
    public static IRandom Create() =>
        new SeededRandom(BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));
}
