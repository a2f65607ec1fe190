using Evac.Engine.Audio;
using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>
/// The game's music and its end-of-game sounds: the menu loop behind the main menu, the play loop during a game (each
/// cross-faded in by the audio manager), the victory tune on a win and the game-over tune on a loss, on top of the music.
/// </summary>
public sealed class GameAudio : Behaviour
{
    /// <summary>Seconds of the cross-fade between the two music loops.</summary>
    public const float CrossFade = 1f;

    public AudioManager audioManager = null!;
    public AppController app = null!;
    public CoreController core = null!;
    public AudioSource menuMusic = null!, playMusic = null!;
    public SFX? victory, gameOver;

    protected override void Awake()
    {
        app.onGameExited.AddListener(OnMenu);
        core.onGameStarted.AddListener(OnPlay);
        core.onGameWon.AddListener(OnWon);
        core.onGameOver.AddListener(OnLost);
    }

    void OnMenu() => audioManager.CrossFadeMusic(menuMusic, CrossFade);

    void OnPlay() => audioManager.CrossFadeMusic(playMusic, CrossFade);

    void OnWon() => victory?.Play(Transform);

    void OnLost() => gameOver?.Play(Transform);

    /// <summary>A looping music source on <paramref name="obj"/> into the music group, silent until the manager starts it.</summary>
    public static AudioSource MusicSource(SceneObject obj, AudioClip clip, AudioMixerGroup group)
    {
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = false;
        source.outputAudioMixerGroup = group;
        return source;
    }
}
