using Vantor.Desktop.Storage;
using Vantor.Engine.Services;

namespace Vantor.StoreProbe;

/// <summary>
/// Usage: Vantor.StoreProbe DATA_DIR COUNT (or see <see cref="SaveAndQuit"/>). Writes k0..k(COUNT-1) and "last", printing each index
/// on its own line once both writes for it have returned.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == SaveAndQuit.Command && int.TryParse(args[2], out int killAt))
        {
            return SaveAndQuit.Run(args[1], killAt);
        }

        if (args.Length != 2 || !int.TryParse(args[1], out int count))
        {
            Console.Error.WriteLine("usage: Vantor.StoreProbe DATA_DIR COUNT");
            return 2;
        }

        using var store = new SqlitePreferenceStore(DataFolder.Prepare(args[0]), new ErrorLog());
        for (int i = 0; i < count; i++)
        {
            store.SetString(ProbeValues.Key(i), ProbeValues.Value(i));
            store.SetInt(ProbeValues.LastKey, i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }

        return 0;
    }

    private sealed class ErrorLog : ILog
    {
        public void Line(string text) => Console.Error.WriteLine(text);
    }
}
