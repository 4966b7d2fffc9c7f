using System.Collections;
using Skyramp.Platform.Core;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Scenes;
using Skyramp.Platform.UI;

namespace Skyramp.Game.State;

/// <summary>The splash scene's loading bar and its loading routines.</summary>
public sealed class LoadLevel_splashScript : Behaviour
{
    public static LoadLevel_splashScript? In(Engine engine) => engine.Single<LoadLevel_splashScript>();
    public bool is_showad { get => Engine.Run.is_showad; set => Engine.Run.is_showad = value; }

    /// <summary>Progress bar; may be empty, then progress is simply not shown.</summary>
    public Slider? slider;
    public AsyncOperation? asyncOpr;
    /// <summary>When set, the controller loads "scene2" by itself after 9 seconds.</summary>
    public bool is_splash;
    public float load_val;
    public float load_started_value = 0.01f;
    /// <summary>Scene wiring: start the simulated bar as the splash appears.</summary>
    public bool play_bar_on_start = true;

    protected override void OnEnable()
    {
        load_val = 0;
        slider?.SetValueWithoutNotify(0);
    }

    protected override void Start()
    {
        Engine.Set(this);
        if (is_splash) Invoke(start_loading, 9f);
        if (play_bar_on_start) pass_loading_level(1);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<LoadLevel_splashScript>() == this) Engine.Set<LoadLevel_splashScript>(null);
    }

    public void start_loading() => StartCoroutine(load_level());

    public void pass_loading_level(int level_number)
    {
        load_started_value = 0.01f;
        StartCoroutine(load_level_number(level_number));
    }

    public void loading_menu_corotine() => StartCoroutine(load_menu_level());

    public void hide_ads() { }

    IEnumerator load_level()
    {
        if (!Scenes.Exists("scene2"))
        {
            Log.Warn("Splash: no scene named scene2 in this build; staying on the splash.");
            yield break;
        }
        asyncOpr = Scenes.LoadSceneAsync("scene2");
        while (true)
        {
            if (asyncOpr.IsDone)
            {
                Time.TimeScale = 1;
                Engine.Destroy(GameObject);
                yield break;
            }
            slider?.SetValueWithoutNotify(asyncOpr.Progress);
            yield return null;
        }
    }

    // The level number is not used: the bar is simulated.
    IEnumerator load_level_number(int level_num)
    {
        while (load_val < 1f - 1e-4f) // a hundred float steps of 0.01 fall just short of 1
        {
            load_val += load_started_value;
            slider?.SetValueWithoutNotify(load_val);
            yield return new WaitForSeconds(0.03f);
        }
        Time.TimeScale = 1;
        GameObject.SetActive(false);
    }

    IEnumerator load_menu_level()
    {
        var value = 0f;
        do
        {
            value += 0.01f;
            slider?.SetValueWithoutNotify(value);
            yield return null;
        } while (value <= 1f);
        Scenes.LoadScene(SceneNames.MainMenu);
        GameObject.SetActive(false);
    }
}
