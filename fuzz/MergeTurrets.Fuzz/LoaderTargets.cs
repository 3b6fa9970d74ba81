/*
 * Hands one byte array to the group of loaders that a target name selects and drops what they
 * return, so the signal is an exception that escapes. Program calls Run once per input from the
 * fuzzer, or once per file when it replays a finding. The remote target installs its input in the
 * static RemoteConfigStore.Instance and leaves it there, so runs of it must not overlap in one
 * process.
 */
using System.Text;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Maps;
using MergeTurrets.Persistence;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using MergeTurrets.SaveTransfer;
using PelkoGames;

namespace MergeTurrets.Fuzz;

/// <summary>
/// Every loader of outside input, as the fuzzer (and the replay of its findings in the tests)
/// feeds it: each must turn any input into a record or a refusal, never an exception.
/// </summary>
public static class LoaderTargets
{
    /// <summary>
    /// Program checks its argument against these names and prints them as usage, so a new case in
    /// Run needs its name here to be reachable from the command line.
    /// </summary>
    public static readonly string[] Names = { "nrbf", "json", "remote", "import" };

    public static void Run(string target, byte[] input)
    {
        switch (target)
        {
            case "nrbf":
                // The same bytes are tried as several record types, because the type asked for
                // decides which fields the reader looks for.
                NrbfRecordReader.TryRead<PlayerData>(input, out _, out _);
                NrbfRecordReader.TryRead<TurretGoWrapped>(input, out _, out _);
                NrbfRecordReader.TryRead<Progress>(input, out _, out _);
                NrbfRecordReader.TryRead<MergePlaceData>(input, out _, out _);
                SaveChecks.DecodeProblem("", "save2.dat", input);
                break;
            case "json":
                // UTF-8 decoding replaces invalid bytes instead of throwing, so broken input still
                // reaches the JSON loaders as text. DecodeProblem below gets the raw bytes.
                string text = Encoding.UTF8.GetString(input);
                JsonRecordForm.TryDeserializeSaved<CellData>(text, out _, out _);
                JsonRecordForm.TryDeserializeSaved<BallIncomesWithTime>(text, out _, out _);
                JsonRecordForm.TryDeserializeSaved<LastTurretPrice>(text, out _, out _);
                SaveChecks.DecodeProblem("", "grid_0_0.json", input);
                break;
            case "remote":
                // The store is installed and the manager reset before the first read, as the
                // parsers below get their text through the manager.
                RemoteConfigStore.Instance = RemoteConfigStore.FromJson(Encoding.UTF8.GetString(input), "fuzz");
                RemoteConfigManager.ResetForTests();
                foreach (string key in RemoteConfigKeys.JsonKeys) RemoteConfigManager.GetJsonString(key);
                TurretDataInfoWrapper.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.TURRET_DATA));
                Levels.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.LEVELS), 100);
                GunEconomyConfigs.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.GUN_ECONOMY_CONFIG));
                PriceData.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.CELL_PRICES), RemoteConfigKeys.CELL_PRICES);
                ProgressTargetSecond.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.PROGRESS_SECONDS));
                LightningValues.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.LIGHTNING_VALUES));
                PopupIncrementsArray.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.INCREMENTS_POPUP));
                // The same text goes through both number conversions, since a value one accepts
                // can be out of range or malformed for the other.
                foreach (string key in new[] { RemoteConfigKeys.START_MONEY, RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigKeys.SECOND_PIPE_PRICE })
                {
                    RemoteConfigManager.GetFloat(key, 1f);
                    RemoteConfigManager.GetInt(key, 1);
                }
                break;
            case "import":
                // InvalidDataException alone counts as a refusal; another exception type leaves
                // Run and shows up as a finding.
                try { ExportedSave.Check(Encoding.UTF8.GetString(input)); }
                catch (InvalidDataException) { } // a refusal with its reason: the expected way out
                break;
            default:
                // Throws so that a mistyped target cannot pass for a run without findings.
                throw new ArgumentException("unknown fuzz target " + target + "; one of " + string.Join(", ", Names));
        }
    }
}
