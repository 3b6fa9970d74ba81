namespace MergeTurrets.Persistence;

/// <summary>
/// A record field that older saves may lack (it was added later): reading such a save keeps the
/// field's initial value. Any other field missing from a saved record means the file is damaged.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalInSaveAttribute : Attribute
{
}
