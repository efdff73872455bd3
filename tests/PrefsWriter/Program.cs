using System.Diagnostics;
using System.Text;
using SwoleSprint.Engine;

// write DIR FIRST: takes the folder, then stores k{i} = i for i = FIRST, FIRST+1, ... and prints "ok i" once each returned.
// lock DIR: takes the folder, prints "locked" and waits.
// Both stop by themselves after a while in case the test that started them is gone.
var limit = Stopwatch.StartNew();
var stdout = Console.OpenStandardOutput();

if (args.Length < 2) return Usage();
string dir = args[1];
if (!DataFolderLock.TryAcquire(dir, out var folderLock, out string? message))
{
    Say(message);
    return 1;
}
using (folderLock)
{
    switch (args[0])
    {
        case "write" when args.Length == 3 && int.TryParse(args[2], out int first):
            var store = PreferenceStore.Open(dir);
            Say("ready");
            for (int i = first; limit.Elapsed < TimeSpan.FromSeconds(30); i++)
            {
                store.SetInt($"k{i}", i);
                Say($"ok {i}");
            }
            return 0;
        case "lock":
            Say("locked");
            Thread.Sleep(TimeSpan.FromSeconds(60));
            return 0;
        default:
            return Usage();
    }
}

// One write call per line, so a kill can never leave half a line for the test to misread.
void Say(string line)
{
    stdout.Write(Encoding.UTF8.GetBytes(line + "\n"));
    stdout.Flush();
}

static int Usage()
{
    Console.Error.WriteLine("usage: write DIR FIRST | lock DIR");
    return 2;
}
