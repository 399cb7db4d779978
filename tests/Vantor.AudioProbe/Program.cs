using System.Globalization;
using Vantor.Desktop.Audio;
using Vantor.Engine.Services;
using Vantor.Game.Audio;

namespace Vantor.AudioProbe;

/// <summary>
/// Opens the raylib sound device in its own process (so the test can choose its environment),
/// plays one synthesised effect (optionally again after a gap, while it still sounds) and waits
/// for it to finish.
/// Prints "ready=True|False", "resting=True|False" before each play after the first (whether the
/// device had stopped for want of sound), "log: ..." for each log line, then "done".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || !Enum.TryParse(args[0], out TypeAudio type) || !Enum.IsDefined(type))
        {
            Console.Error.WriteLine("usage: Vantor.AudioProbe <TypeAudio kind> [--volume V] [--repeat N] [--gap SECONDS]");
            return 2;
        }

        float volume = 1f;
        int repeat = 1;
        double? gap = null;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--volume":
                    volume = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--repeat":
                    repeat = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--gap":
                    gap = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        var log = new ProbeLog();
        using (var output = new RaylibAudioOutput(log))
        {
            Console.WriteLine($"ready={output.IsReady}");
            output.MasterVolume = volume;
            var clip = new AudioClip(type.ToString(), SoundSynth.Make(type), SoundSynth.SampleRate);
            output.Load(clip);
            for (int i = 0; i < repeat; i++)
            {
                if (i > 0)
                {
                    Console.WriteLine($"resting={output.IsResting}");
                }

                output.Play(clip);
                Thread.Sleep(TimeSpan.FromSeconds(i < repeat - 1 && gap is { } g ? g : clip.Length + 0.25));
            }
        }

        Console.WriteLine("done");
        return 0;
    }

    private sealed class ProbeLog : ILog
    {
        public void Line(string text) => Console.WriteLine("log: " + text);
    }
}
