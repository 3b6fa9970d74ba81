// Record classes shaped like the game's own: a board record with a list of turrets and nested
// positions, and one record holding every kind of field the save forms support.

namespace MergeTurrets.Tests.Persistence
{
    public class Spot { public float x; public float y; }

    public class Piece { public int level; public string? id; public Spot? pos; }

    public class Board
    {
        public List<Piece> turretGOs = new();
        public int createdTurretCount;
        public int maxTurretLevel;
    }

    public enum Step { First = 0, Second = 1, Last = 3 }

    public class EveryKind
    {
        public int i;
        public float f;
        public double d;
        public bool b;
        public long l;
        public string? s;
        public Step step;
        public Spot? spot;
        public int[]? ints;
        public float[]? floats;
        public double[]? doubles;
        public bool[]? bools;
        public string?[]? strings;
        public Spot?[]? spots;
        public List<int>? intList;
        public List<string?>? stringList;
        public List<Spot?>? spotList;
    }

    public class Counter { public int count = 42; public string? label = "start"; }

    public class WithProperty
    {
        public int level;
        public int Level { get => level; set => level = value; }
        [NonSerialized] public int scratch;
    }

    public class Chain { public int value; public Chain? next; }

    /// <summary>A record that gained a field in a later build: older saves lack it.</summary>
    public class Grown { public int a; [MergeTurrets.Persistence.OptionalInSave] public int added = 7; }
}

namespace MergeTurrets.Tests.Persistence.Older
{
    // The same class names as above with other fields, as another build of the game would write them.
    public class Counter { public int other; }

    public class Spot { public float x; public float y; public MergeTurrets.Tests.Persistence.Spot? extra; }

    public class Grown { public int a; }
}

namespace MergeTurrets.Tests.Persistence.Mistyped
{
    /// <summary>A "Counter" whose count is text: the same names with incompatible member types.</summary>
    public class Counter { public string? count = "forty-two"; }
}

namespace PelkoGames
{
    public class FrameworkRecord { public int a; }
}
