using System.Diagnostics;

namespace Skyramp.Tests.App;

/// <summary>Runs the built skyramp executable as a player or a script would.</summary>
static class AppProcess
{
    public static string Dll => typeof(Skyramp.App.Options).Assembly.Location;

    public static (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    public static (int Code, string Out, string Err) Run(IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"skyramp {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh data folder; unless <paramref name="askConsent"/>, the consent form is not asked, as for a player who answered it.</summary>
    public static string TempDir(bool askConsent = false)
    {
        var d = Path.Combine(Path.GetTempPath(), "skyramp-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        if (!askConsent) File.WriteAllText(Path.Combine(d, "ads-settings.json"), "{ \"AskConsent\": false }");
        return d;
    }
}
