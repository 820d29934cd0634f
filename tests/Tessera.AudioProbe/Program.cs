/*
 * Plays one effect, and music if named, through an AudioManager on the backend that Create
 * returns, then updates it by hand for about a second before exiting.
 */
using System.Globalization;
using Tessera.Engine.Audio;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

// Usage: Tessera.AudioProbe <assets folder> <effect name> <effects volume> [music name]
string assets = args[0];
string effect = args[1];
float fxVolume = float.Parse(args[2], CultureInfo.InvariantCulture);
string? music = args.Length > 3 ? args[3] : null;

var prefs = new MemoryPreferenceStore();
prefs.SetFloat(AudioManager.EffectsVolumeKey, fxVolume);
prefs.SetFloat(AudioManager.MasterVolumeKey, 1f);
var backend = MonoGameAudioBackend.Create(Path.Combine(assets, "sounds"));
Console.WriteLine(backend is SilentAudioBackend ? "silent" : "audio");
var audio = new AudioManager(backend, prefs, AudioLibraryConfig.Load(Path.Combine(assets, "config", "audio.json")));
if (music != null) audio.PlayMusicFade(music, 0.1f);
audio.PlaySound2D(effect);
for (int i = 0; i < 40; i++)
{
    // The step equals the 25 ms sleep, which keeps the manager's time close to the real clock.
    audio.Update(0.025f);
    Thread.Sleep(25);
}
return 0;
