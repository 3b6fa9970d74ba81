namespace MergeTurrets; internal static class Placeholder { }
