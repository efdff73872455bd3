using SwoleSprint.Engine;

namespace SwoleSprint.App.Tests;

/// <summary>The program run in the test's process, its output captured and the log kept off standard error.</summary>
static class InProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            return (Program.Run(args, stdout, stderr), stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Log.ToStandardError = toStderr;
        }
    }
}
