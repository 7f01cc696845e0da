namespace Gownery.ContentBuild.Sound;

/// <summary>Writes content/generated/sound/NAME.wav for every sound the sound table names.</summary>
internal sealed class SoundBuilder(ContentPaths paths)
{
    // Raise when any sound's recipe changes, so the WAVs are written again.
    private const string Version = "s1";

    public static readonly IReadOnlyDictionary<string, Func<short[]>> Recipes = new Dictionary<string, Func<short[]>>(StringComparer.Ordinal)
    {
        ["Casual Theme #5"] = Music.CasualTheme,
        ["DM-CGS-01"] = Effects.StartJingle,
        ["Battle01"] = () => Effects.Battle(1),
        ["Battle02"] = () => Effects.Battle(2),
        ["Battle03"] = () => Effects.Battle(3),
        ["Battle04"] = () => Effects.Battle(4),
        ["Battle05"] = () => Effects.Battle(5),
        ["button"] = Effects.Button,
        ["purchase"] = Effects.Purchase,
        ["jobdone"] = Effects.JobDone,
        ["error"] = Effects.Error,
        ["camera"] = Effects.Camera,
    };

    /// <summary>Writes the sounds whose file is missing or older than the recipes; returns how many were written.</summary>
    public int Build(Atlas.BuildManifest manifest)
    {
        Directory.CreateDirectory(paths.SoundDir);
        var todo = Recipes.Where(r => !(manifest.Sounds.TryGetValue(r.Key, out string? v) && v == Version && File.Exists(PathOf(r.Key)))).ToList();
        Parallel.ForEach(todo, r => FileIo.WriteAtomic(PathOf(r.Key), WavWriter.Write(r.Value(), Sequencer.SampleRate)));
        foreach (var r in todo) manifest.Sounds[r.Key] = Version;
        return todo.Count;
    }

    private string PathOf(string name) => Path.Combine(paths.SoundDir, name + ".wav");
}
