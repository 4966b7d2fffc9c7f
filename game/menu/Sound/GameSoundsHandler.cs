using Skyramp.Platform.Audio;
using Skyramp.Platform.Core;

namespace Skyramp.Game.Menu.Sound;

/// <summary>The interface sounds of the menus. One handler lives for the whole run; a newer one replaces the older.</summary>
public sealed class GameSoundsHandler : Behaviour
{
    public static GameSoundsHandler? In(Engine engine) => engine.Single<GameSoundsHandler>();

    public AudioSource clickFXSound = null!, notificationsSound = null!, alertSound = null!, explosionSound = null!,
        vroomSound = null!, ShopBtn = null!, hollow = null!, bildingMotorcyle = null!;
    /// <summary>The music source of the object tagged "Music", handed over by the menu.</summary>
    public AudioSource? GPMusic;

    protected override void Awake()
    {
        // The newest handler wins: the older one's object goes, so its sounds never play twice.
        if (In(Engine) is { } old && old != this) Engine.Destroy(old.GameObject);
        Engine.Set(this);
        if (GameObject.Transform.Parent == null) DontDestroyOnLoad(GameObject);
        AudioSource Make(AudioClip clip) { var s = GameObject.AddComponent<AudioSource>(); s.Clip = clip; return s; }
        clickFXSound = Make(SynthClips.Click());
        notificationsSound = Make(SynthClips.Notification());
        alertSound = Make(SynthClips.Alert());
        explosionSound = Make(SynthClips.Explosion());
        vroomSound = Make(SynthClips.Vroom());
        ShopBtn = Make(SynthClips.Shop());
        hollow = Make(SynthClips.Hollow());
        bildingMotorcyle = Make(SynthClips.Motor());
    }

    public void ClickFXSound() => clickFXSound.Play();
    public void ShopBtnsound() => ShopBtn.Play();
    public void Hollowsound() => hollow.Play();
    public void buildingMotorsound() => bildingMotorcyle.Play();
    public void AlertFxSound() => alertSound.Play();
    public void NotificationSound() => notificationsSound.Play();
    public void PlayexplosionSound() => explosionSound.Play();

    protected override void OnDestroy()
    {
        if (Engine.Get<GameSoundsHandler>() == this) Engine.Set<GameSoundsHandler>(null);
    }
}
