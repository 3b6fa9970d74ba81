using MergeTurrets.Engine.Services;
using SharpFuzz;

namespace MergeTurrets.Fuzz;

/// <summary>
/// The fuzz harness: "MergeTurrets.Fuzz TARGET" runs under afl-fuzz (see fuzz.sh);
/// "MergeTurrets.Fuzz TARGET FILE..." feeds the files once, to replay a finding.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !LoaderTargets.Names.Contains(args[0]))
        {
            Console.Error.WriteLine("usage: MergeTurrets.Fuzz {" + string.Join("|", LoaderTargets.Names) + "} [FILE...]");
            return 2;
        }
        string target = args[0];
        if (args.Length > 1)
        {
            foreach (string file in args.Skip(1)) LoaderTargets.Run(target, File.ReadAllBytes(file));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            LoaderTargets.Run(target, memory.ToArray());
        });
        return 0;
    }
}
