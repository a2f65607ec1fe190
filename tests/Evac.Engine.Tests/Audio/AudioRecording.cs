/*
 * Plays a short tone in a small scene and checks what the recorder logged, measured and wrote to a
 * WAV file. The constructor builds the listener, the speaker and its mixer group; a test then
 * calls Play and Run, which advances the scene one frame and captures it before the next. Recorded
 * time therefore counts captured frames from zero, and the tests address the recording in
 * multiples of the frame length.
 */
using System.Numerics;
using Evac.Engine.Audio;

namespace Evac.Engine.Tests.Audio;

using Scene = Evac.Engine.Scene;

/// <summary>A scene with a listener and one speaker, recorded frame by frame as a host records it.</summary>
public sealed class AudioRecording : IDisposable
{
    readonly Scene scene = new();
    readonly AudioRecorder recorder = new();
    readonly AudioSource speaker;
    readonly AudioMixer mixer = new("Main");
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-wav-" + Guid.NewGuid().ToString("N"));

    public AudioRecording()
    {
        // Field initializers run before this body, so the scene already exists when these objects
        // are created without naming one.
        new SceneObject("camera").AddComponent<AudioListener>();
        speaker = new SceneObject("speaker").AddComponent<AudioSource>();
        speaker.playOnAwake = false;
        speaker.outputAudioMixerGroup = mixer.AddGroup("SFX");
        mixer.ExposeVolume("sfx", speaker.outputAudioMixerGroup);
        // A 0.2 s tone at half amplitude.
        speaker.clip = ClipSynth.Tone("beep", 440f, 0.2f, Waveform.Square, new Envelope(0f, 0f, 1f, 0f), 0.5f);
    }

    public void Dispose()
    {
        scene.Dispose();
        // The folder exists only if a test saved a recording, and deleting a missing directory
        // would throw.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.AdvanceFrames();
            recorder.Capture(scene);
        }
    }

    [Fact]
    public void ASoundIsHeardFromTheFrameItStartsAtItsLevelUntilItEnds()
    {
        Run(30);
        speaker.Play();
        Run(30);

        var start = Assert.Single(recorder.Starts);
        Assert.Equal("beep", start.Clip);
        Assert.Equal(30 * SceneAdvance.Frame, start.Time, 3);
        Assert.Equal(60 * SceneAdvance.Frame, recorder.Seconds, 2);
        Assert.Equal(0f, recorder.Level(0f, 29 * SceneAdvance.Frame));
        // The 12-frame tone fills frames 30 to 42, so this window lies wholly inside it. A square
        // wave's peak and RMS both equal its amplitude, here 0.5.
        Assert.InRange(recorder.Level(31 * SceneAdvance.Frame, 41 * SceneAdvance.Frame), 0.47f, 0.51f);
        Assert.Equal(0f, recorder.Level(45 * SceneAdvance.Frame, 60 * SceneAdvance.Frame));
    }

    [Fact]
    public void TheMixerAndThePanShapeWhatIsRecorded()
    {
        mixer.SetFloat("sfx", -6f);
        speaker.Play();
        Run(6);
        // -6 dB is a factor of 10^(-6/20), about 0.5, which halves the tone's 0.5 to 0.25.
        Assert.InRange(recorder.Level(SceneAdvance.Frame, 5 * SceneAdvance.Frame), 0.23f, 0.26f);

        // Muted, it still starts but is not heard.
        mixer.SetFloat("sfx", -100f);
        speaker.Play();
        Run(6);
        Assert.Equal(2, recorder.Starts.Count);
        Assert.Equal(0f, recorder.Level(7 * SceneAdvance.Frame, 11 * SceneAdvance.Frame));

        // A spatial source far to the listener's right is heard on the right only.
        mixer.SetFloat("sfx", 0f);
        speaker.spatialBlend = 1f;
        speaker.Transform.Position = new Vector3(1f, 0f, 0f);
        speaker.Play();
        Run(6);
        var path = Path.Combine(folder, "rec.wav");
        recorder.Save(path);
        var wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(AudioRecorder.SampleRate, BitConverter.ToInt32(wav, 24));
        // A 44-byte header, then 4 bytes per sample frame: 16 bits left, 16 bits right. The three
        // runs of 6 frames make 18.
        Assert.Equal(44 + (int)Math.Round(18 * SceneAdvance.Frame * AudioRecorder.SampleRate) * 4, wav.Length);
        // Frame 15 (in the third sound): the left sample is silent, the right one is not.
        var frame = 44 + (int)(15 * SceneAdvance.Frame * AudioRecorder.SampleRate) * 4;
        Assert.Equal(0, BitConverter.ToInt16(wav, frame));
        Assert.NotEqual(0, BitConverter.ToInt16(wav, frame + 2));
    }
}
