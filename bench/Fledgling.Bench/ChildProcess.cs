using System.Diagnostics;

namespace Fledgling.Bench;

/// <summary>Runs a child process (dotnet with a dll) with extra environment variables and times it from start to exit.</summary>
public static class ChildProcess
{
    /// <summary>Wall milliseconds from start to exit, or NaN (with the child's stderr echoed) when it failed or hung.</summary>
    public static double Time(string dll, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        foreach (KeyValuePair<string, string> e in environment) info.Environment[e.Key] = e.Value;
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"bench: {Path.GetFileName(dll)} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
            return double.NaN;
        }
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        stdout.Wait();
        if (process.ExitCode == 0) return ms;
        Console.Error.WriteLine($"bench: {Path.GetFileName(dll)} {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.Result.Trim()}");
        return double.NaN;
    }
}
