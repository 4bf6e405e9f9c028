namespace EndlessDrive.Game.Tests;

/// <summary>
/// A game started again in the same process (every test world, benchmark and the desktop itself)
/// must meet the class-wide state of a fresh process, or one run's leftovers steer the next.
/// </summary>
[Collection(ClassWideState.Name)]
public class ClassWideResetTests
{
    /// <summary>What the reset leaves alone on purpose: the host provides it, or it is the process's own.</summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Engine.Prefs.Store"] = "the host opens the preference store of its data folder (tests: one in memory)",
        ["Engine.Credentials.Store"] = "the host opens the credential store beside the preferences",
        ["Engine.Log.Sinks"] = "the host chooses where log lines go: the console and the log file, or a test's memory",
        ["Engine.Application.Device"] = "the host's device services: the window's, or a fake",
        ["Engine.Rng.generator"] = "the host seeds the one generator (tests and benchmarks with a fixed seed)",
        ["Engine.SceneManager.ByIndex"] = "the host registers the scenes it can build before it loads the first",
        ["Game.Race.RaceNetwork.service"] = "the host installs the race's networking service (the relay client, or an in-memory relay)",
        ["Engine.Runtime.FramesEver"] = "frames of the whole process: a pooled copy rests a number of them, and templates and their pools outlive engines",
        ["Engine.EngineObject.nextId"] = "object ids stay unique over the process, beside templates an earlier engine made",
        ["Game.Cloud.RestCommand.lastId"] = "command ids stay unique over the process, so a late answer to an earlier world's command matches nothing new",
        ["Engine.FolderSync.unavailable"] = "whether this platform can flush a folder is learned once for the process",
        ["Engine.Cloner.FieldCache"] = "per-type tables of fields to copy, the same for every engine",
        ["Engine.FieldCopier.Writers"] = "per-type field writers, the same for every engine",
    };

    /// <summary>What a fresh process makes on first use and the reset makes at once.</summary>
    private static readonly Dictionary<string, string> MadeAnew = new()
    {
        ["Engine.Runtime.current"] = "the reset starts a new engine, which a fresh process makes when it is first asked for",
    };

    private static readonly System.Reflection.Assembly[] Assemblies = [typeof(Runtime).Assembly, typeof(ClassWide).Assembly];

    private static void Reset()
    {
        ClassWide.Reset();
        Runtime.Reset();
    }

    [Fact]
    public void Every_class_wide_field_of_the_engine_and_the_game_is_back_as_a_fresh_process_has_it()
    {
        var problems = new ClassWideAudit(Assemblies) { Kept = Kept, MadeAnew = MadeAnew }.Run(Reset);
        Assert.True(problems.Count == 0, "The reset does not bring back:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_field_the_reset_forgets_is_named_and_one_it_restores_is_not()
    {
        var problems = new ClassWideAudit(Assemblies, [typeof(Forgetful)]).Run(Forgetful.Reset);
        Assert.Equal(
        [
            "Game.Tests.ClassWideResetTests.Forgetful.Forgotten: the reset leaves it as it was changed; reset it in the reset, or list it as kept with the reason",
            "Game.Tests.ClassWideResetTests.Forgetful.Count: after the reset it holds 8, a fresh process has 7; reset it in the reset, or list it as kept with the reason",
            "Game.Tests.ClassWideResetTests.Forgetful.Queued: after the reset it holds a List`1 of 1, a fresh process has a List`1 of 0; reset it in the reset, or list it as kept with the reason",
        ], problems);
        Assert.Null(Forgetful.Forgotten);
        Assert.Empty(Forgetful.Queued);
    }

    /// <summary>A class whose reset restores two fields and forgets three.</summary>
    private static class Forgetful
    {
        public static object? Forgotten = null;
        public static int Count = 7;
        public static readonly List<string> Queued = new();
        public static bool Restored;
        public static List<int> Emptied = new();

        public static void Reset()
        {
            Restored = false;
            Emptied.Clear();
        }
    }
}

/// <summary>Tests that change the whole process's class-wide state run beside nothing else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClassWideState
{
    public const string Name = "class-wide state";
}
