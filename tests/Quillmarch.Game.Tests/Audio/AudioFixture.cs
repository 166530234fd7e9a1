/*
 * Builds a headless engine with one live AudioController for a test and takes it down again. The
 * constructor clears the static instance, registers the scenes and starts "Boot", whose controller
 * publishes itself as AudioController.Instance. Tests then call Load or StepSeconds to run frames
 * and read the played records through On and LastMusic. The static instance is shared by whichever
 * fixture or test runs, so two fixtures must not be in use at once.
 */
using System.Reflection;
using Quillmarch.Engine;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

/// <summary>
/// A headless engine whose "Boot" scene places an audio controller with short tones named after its clip fields
/// (list entries "Name[i]"), and empty scenes "Candle", "start", "Store", "Story", "trailer" and "Compendium".
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    public static readonly string[] SceneNames = ["Candle", "start", "Store", "Story", "trailer", "Compendium"];

    /// <summary>
    /// As a field initializer this runs before the constructor body, so the prefs scope is already
    /// open when the host starts.
    /// </summary>
    private readonly PrefsScope _prefs = new();

    public AudioFixture(int listLength = 5)
    {
        AudioController.Instance = null;
        Host = new HeadlessHost();
        SceneManager.Register("Boot", _ => ToneController(new GameObject("AudioController"), listLength));
        foreach (var name in SceneNames) SceneManager.Register(name, _ => { });
        Host.Start("Boot");
        // Fails at once if the boot scene left no controller, instead of letting a test meet a
        // null later.
        Controller = AudioController.Instance ?? throw new InvalidOperationException("No controller was published.");
    }

    public HeadlessHost Host { get; }

    public AudioController Controller { get; }

    public IReadOnlyList<AudioRecord> Played => Host.Runtime.Audio.Played;

    public AudioMixer Mixer => Host.Runtime.Audio.Mixer;

    public IEnumerable<AudioRecord> On(string source) => Played.Where(p => p.SourceName == source);

    public AudioRecord? LastMusic => On("MusicSource").LastOrDefault();

    /// <summary>Loads a scene and runs the frame that loads it.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step();
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 per second: 0.3 gives 18 and 1.1 gives 66. Rounding
    /// absorbs the float error that a plain cast could turn into a lost frame.
    /// </summary>
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60));

    public static AudioController ToneController(GameObject root, int listLength = 5)
    {
        var mixer = Runtime.Current.Audio.Mixer;
        AudioSource Source(string name, AudioMixerGroup group, bool loop)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            return go.AddComponent<AudioSource>(s => (s.OutputAudioMixerGroup, s.Loop, s.PlayOnAwake) = (group, loop, false));
        }
        var music = Source("MusicSource", mixer.Music, true);
        var effects = Source("EffectsSource", mixer.Effects, false);
        var transition = Source("TransitionSource", mixer.Effects, false);
        return root.AddComponent<AudioController>(c =>
        {
            (c.QMMixer, c.AudioSource, c.SpecialSFXAudioSource, c.TransitionAudioSource) = (mixer, music, effects, transition);
            // Fills the clip properties by type, so a newly added clip gets a tone without a
            // change here. Single clips last 2 s; list entries last 0.2 s and rise by 20 Hz, so
            // "NewEssences[1]" sounds at 460.
            foreach (var field in typeof(AudioController).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.PropertyType == typeof(AudioClip))
                    field.SetValue(c, AudioClip.Tone(field.Name, 440, 2f));
                else if (field.PropertyType == typeof(List<AudioClip?>))
                    field.SetValue(c, Enumerable.Range(0, listLength)
                        .Select(i => (AudioClip?)AudioClip.Tone($"{field.Name}[{i}]", 440 + 20 * i, 0.2f)).ToList());
            }
        });
    }

    /// <summary>
    /// The host goes first, while the prefs scope is still open, and the static instance is cleared
    /// last so that the next test starts without a controller.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        _prefs.Dispose();
        AudioController.Instance = null;
    }
}
