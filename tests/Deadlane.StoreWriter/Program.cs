using Deadlane.Engine.Storage;

namespace Deadlane.StoreWriter;

/// <summary>
/// Writes checkpoints to the store file named by its one argument until it is killed: batch n sets X, Y and Z
/// to n, starting after the X the file already holds, and each number goes to stdout once its batch has returned.
/// A kill test reads the last number it saw and then looks at what the file kept.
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
        if (!store.IsPersistent)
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
            stdout.WriteLine(n);
            stdout.Flush();
        }
    }
}
