namespace MergeTurrets.Engine; internal static class Placeholder { }
