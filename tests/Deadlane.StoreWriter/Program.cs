using System.Globalization;
using Deadlane.Engine.Storage;

namespace Deadlane.StoreWriter;

/// <summary>
/// Writes to the store file named by its one argument until it is killed, the way the game saves: round n sets the
/// checkpoint X, Y and Z to n in one batch, then N to n and Scene to "Level{n}" as single writes, and every tenth
/// round checkpoints the log into the file. It starts after the X the file already holds, and each n goes to
/// stdout once its whole round has returned. A kill test reads the last number it saw and then looks at the file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Deadlane.StoreWriter STORE-FILE");
            return 2;
        }
        using var store = SqliteKeyValueStore.Open(args[0]);
        if (!store.IsSaving)
        {
            Console.Error.WriteLine($"'{args[0]}' could not be opened as a store");
            return 1;
        }
        var stdout = Console.Out;
        for (int n = (int)store.GetFloat("X") + 1; ; n++)
        {
            float value = n;
            store.Write(b =>
            {
                b.SetFloat("X", value);
                b.SetFloat("Y", value);
                b.SetFloat("Z", value);
            });
            store.SetInt("N", n);
            store.SetString("Scene", "Level" + n.ToString(CultureInfo.InvariantCulture));
            if (n % 10 == 0) store.Checkpoint();
            if (!store.IsSaving)
            {
                Console.Error.WriteLine($"round {n} was not saved: {store.SaveProblem}");
                return 1;
            }
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }
}
