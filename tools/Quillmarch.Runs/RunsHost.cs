using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Runs;

/// <summary>The headless host the commands play on: no draw list, no mixing, progress in memory.</summary>
public static class RunsHost
{
    public static HeadlessHost Create()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false, MixesAudio = false });
        // The platform services start with the first scene, as in the game, so the achievements and statistics asked
        // for during play are answered rather than waited for every frame until the process ends.
        GameInstanceSetup.Register(host.Runtime);
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        host.RunTask(BetterPrefs.Load());
        return host;
    }
}
