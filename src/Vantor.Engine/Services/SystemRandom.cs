namespace Vantor.Engine.Services;

/// <summary>The game's unseeded generator: a <see cref="SeededRandom"/> seeded from the OS.</summary>
public static class SystemRandom
{
    // A new GUID's bytes come from the OS without loading a crypto library (on Linux the secure
    // generator pulls in OpenSSL: start-up time and memory for one board seed).
    public static IRandom Create() => new SeededRandom(BitConverter.ToInt64(Guid.NewGuid().ToByteArray(), 0));
}
