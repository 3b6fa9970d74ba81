/*
 * Replays stored input files against the loaders. Inputs pairs each file with the loader its
 * folder is named after, and the theory passes if LoaderTargets.Run returns without an exception,
 * whatever the loader decided.
 */
using MergeTurrets.Core;
using MergeTurrets.Fuzz;
using MergeTurrets.Platform;

namespace MergeTurrets.Tests.Persistence;

/// <summary>The fuzzer's seeds and every input it ever crashed a loader with: each must load or be refused, never throw.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FuzzFindingTests : IDisposable
{
    /// <summary>
    /// The loaders can change this static configuration, so it is put back for later tests.
    /// </summary>
    public void Dispose()
    {
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        RemoteConfigManager.ResetForTests();
    }

    /// <summary>
    /// Paths are kept relative to FuzzInputs, so test names don't depend on the build folder. A
    /// loader without a folder adds no rows.
    /// </summary>
    public static TheoryData<string, string> Inputs()
    {
        var data = new TheoryData<string, string>();
        string root = Path.Combine(AppContext.BaseDirectory, "FuzzInputs");
        foreach (string kind in new[] { "corpus", "crashes" })
            foreach (string target in LoaderTargets.Names)
            {
                string folder = Path.Combine(root, kind, target);
                if (!Directory.Exists(folder)) continue;
                foreach (string file in Directory.GetFiles(folder)) data.Add(target, Path.GetRelativePath(root, file));
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_loader_refuses_or_loads_the_input_and_never_throws(string target, string file) =>
        LoaderTargets.Run(target, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "FuzzInputs", file)));
}
