/*
 * Puts a modal dialog over the game and routes its three buttons. Open builds the canvas, adds the
 * component and gives the buttons their handlers. Quit and Retry go on to the ConnectionService,
 * while the settings button runs a replaceable delegate that by default starts a desktop program.
 * A retry is answered later in a callback, with the retrying flag shared between the press and the
 * answer; what the player must know is written to Status.
 */
using System.Diagnostics;
using Skyramp.Ads.Layer;
using Skyramp.Platform.Core;
using Skyramp.Platform.Rendering;
using Skyramp.Platform.UI;

namespace Skyramp.Ads.Facade;

/// <summary>The no-internet dialog over the game: quit, retry, or open the system's network settings.</summary>
public sealed class NoInternetDialog : Behaviour
{
    public const string ObjectName = "NoInternetDialog";
    public const string StillOffline = "Still no connection.", NoSettingsProgram = "No network settings program was found.";

    public ConnectionService Connection { get; init; } = null!;
    public Button QuitButton { get; private set; } = null!;
    public Button RetryButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Label Status { get; private set; } = null!;
    /// <summary>Opens the network settings; answers whether a program was started. Tests record it instead.</summary>
    public Func<bool> OpenNetworkSettings { get; set; } = LaunchNetworkSettings;
    /// <summary>
    /// True from a press of RETRY until its callback has run; presses in between are dropped, so
    /// this dialog has one probe under way at a time.
    /// </summary>
    bool retrying;

    internal static NoInternetDialog Open(Engine engine, ConnectionService connection)
    {
        var canvas = Ui.Canvas(engine, ObjectName, sortOrder: 9_200);
        engine.DontDestroyOnLoad(canvas);
        canvas.GetComponent<Canvas>()!.ShownOverHold = true;
        // Added before the widgets because the button handlers are methods of d. Status and the
        // button properties stay null until the lines below fill them, so a dialog has to come
        // from Open.
        var d = canvas.AddComponent(new NoInternetDialog { Connection = connection, RunsWhileGameHeld = true });
        Ui.Panel(canvas, "Shade", new Color(0, 0, 0, 170));
        var box = Ui.Panel(canvas, "Box", Ui.DialogColor, Ui.Centered(0, 0, 860, 380), cornerRadius: 20);
        Ui.Text(box, "Title", "No internet connection", 44, Color.White, Ui.Centered(0, -130, 800, 60), bold: true);
        Ui.Text(box, "Body", "Please check your connection and try again.", 26, new Color(220, 228, 255), Ui.Centered(0, -55, 800, 50));
        d.Status = Ui.Text(box, "Status", "", 22, new Color(255, 200, 120), Ui.Centered(0, 10, 800, 40));
        d.QuitButton = Ui.Button(box, "Quit", "QUIT", d.Quit, Ui.Centered(-270, 110, 240, 70), fontSize: 26);
        d.RetryButton = Ui.Button(box, "Retry", "RETRY", d.Retry, Ui.Centered(0, 110, 240, 70), fontSize: 26);
        d.SettingsButton = Ui.Button(box, "Settings", "NETWORK", d.OpenSettings, Ui.Centered(270, 110, 240, 70), fontSize: 26);
        d.RetryButton.FocusFirst = true;
        // The flag is set on each button as well as on the dialog, so that the buttons still
        // answer while the game is held.
        foreach (var b in new[] { d.QuitButton, d.RetryButton, d.SettingsButton }) b.RunsWhileGameHeld = true;
        return d;
    }

    public void Quit() => Connection.Quit();

    /// <summary>Probes again off the main thread; still offline, the dialog stays and says so.</summary>
    public void Retry()
    {
        if (retrying) return;
        retrying = true;
        Status.Content = "";
        Connection.Refresh(() =>
        {
            // Cleared before anything else in the callback, so a failure further on cannot leave
            // RETRY dead.
            retrying = false;
            // Connection.Retry stands first and so runs whatever state the dialog is in. The
            // message is written only if it answers false and the dialog is still active
            // afterwards.
            if (!Connection.Retry() && GameObject.ActiveSelf) Status.Content = StillOffline;
        });
    }

    public void OpenSettings()
    {
        bool opened;
        try { opened = OpenNetworkSettings(); }
        catch (Exception e)
        {
            // An exception counts the same as finding no program: it is logged, and the player
            // reads the NoSettingsProgram text.
            Platform.Logging.Log.Warn("Error opening network settings: " + e.Message);
            opened = false;
        }
        if (!opened) Status.Content = NoSettingsProgram;
    }

    internal void Close() => Engine.Destroy(GameObject);

    // The first settings program this desktop has, started with plain arguments.
    static readonly (string Program, string[] Args)[] SettingsPrograms =
    [
        ("nm-connection-editor", []),
        ("gnome-control-center", ["network"]),
        ("systemsettings", ["kcm_networkmanagement"]),
    ];

    /// <summary>
    /// Takes the table in order and starts the first program found in a rooted PATH folder. With
    /// only gnome-control-center installed, the first entry gives a null path and is skipped, and
    /// the second starts with the argument "network". Later entries are not tried once one was
    /// found, even if its start fails.
    /// </summary>
    static bool LaunchNetworkSettings()
    {
        foreach (var (program, args) in SettingsPrograms)
        {
            var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
                .Where(Path.IsPathRooted).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
            if (path == null) continue;
            var start = new ProcessStartInfo(path) { UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            // Disposing the Process releases only our handle; the settings program keeps running.
            using var p = Process.Start(start);
            return p != null;
        }
        return false;
    }
}
