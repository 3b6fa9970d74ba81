namespace MergeTurrets.Platform;

/// <summary>
/// Where the economy and progression records get their JSON text from. The remote configuration
/// plugs its GetJsonString in here; until then every key reads as empty text, which the readers
/// log and replace by their safe values.
/// </summary>
public static class ConfigText
{
    public static Func<string, string> GetJsonString { get; set; } = _ => "";
}
