using System.Numerics;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The shapes that integrated balls meet (<see cref="PhysicsWorld2D.IntegratedLayers"/>), as
/// world-space discs and boxes on a uniform grid. Built from the colliders that have no dynamic
/// body, whose layer meets an integrated layer; rebuilt whole when one of them joins or leaves.
/// A shape that moves, turns, resizes or changes its settings is described again in place when
/// it still lies inside the cells it was put in (each shape takes the cells of its box grown by
/// <see cref="CellMargin"/>: the pipe deflector turning on every drop costs no rebuild), else the
/// grid is rebuilt. Keeps its arrays: a rebuild of a board of the same size allocates nothing.
/// </summary>
internal sealed class StaticShapeGrid
{
    /// <summary>The skin the solver keeps around boxes; balls rest on it as they did on the solver's boxes.</summary>
    public static readonly float BoxSkin = AetherSettings.PolygonRadius;

    private const float MinCellSize = 0.5f;
    /// <summary>How far a shape may grow or move within the cells it was put in.</summary>
    public const float CellMargin = 0.25f;
    private const int MaxCells = 8192;

    internal struct Shape
    {
        public Collider2D Collider;
        public bool IsBox;
        public bool IsTrigger;
        public int LayerBit;
        public Vector2 Center;
        /// <summary>A disc's radius.</summary>
        public float Radius;
        /// <summary>A box's local x axis in the world (unit) and its half sizes along its axes.</summary>
        public Vector2 AxisX;
        public Vector2 Half;
        public float Bounciness, Friction;
        public Vector2 Min, Max;
        public int Stamp;
        /// <summary>The cells the shape was put in.</summary>
        public int X0, Y0, X1, Y1;
    }

    private Shape[] shapes = new Shape[64];
    private int shapeCount;
    private int[] cellStart = new int[65];
    private int[] cellItems = new int[256];
    private Vector2 origin;
    private float cellSize = 1f;
    private float inverseCell = 1f;
    private int columns, rows;
    private int stamp;

    public bool Dirty = true;
    public int ShapeCount => shapeCount;
    public int Rebuilds { get; private set; }
    public int InPlaceUpdates { get; private set; }

    // Shapes to describe again at the next step.
    private Collider2D[] changed = new Collider2D[8];
    private int changedCount;

    /// <summary>A shape in the grid changed but still belongs in it: described again at the next step.</summary>
    public void Changed(Collider2D c)
    {
        if (c.ShapeUpdatePending) return;
        if (changedCount == changed.Length) Array.Resize(ref changed, changed.Length * 2);
        changed[changedCount++] = c;
        c.ShapeUpdatePending = true;
    }

    /// <summary>Brings the grid up to date before a step: in place where it can, else rebuilt.</summary>
    public void Refresh(List<Collider2D> colliders, int integratedLayers, PhysicsLayers layers)
    {
        if (!Dirty)
        {
            for (int i = 0; i < changedCount && !Dirty; i++)
            {
                var c = changed[i];
                if (!c.InShapeGrid || !Wants(c, integratedLayers, layers)) { Dirty = true; break; }
                ref var s = ref shapes[c.ShapeIndex];
                int x0 = s.X0, y0 = s.Y0, x1 = s.X1, y1 = s.Y1;
                if (!Describe(c, ref s)) { Dirty = true; break; }
                s.X0 = x0; s.Y0 = y0; s.X1 = x1; s.Y1 = y1;
                Cells(s.Min, s.Max, out int nx0, out int ny0, out int nx1, out int ny1);
                bool inside = nx0 >= x0 && ny0 >= y0 && nx1 <= x1 && ny1 <= y1
                    && s.Min.X >= origin.X && s.Min.Y >= origin.Y
                    && s.Max.X <= origin.X + columns * cellSize && s.Max.Y <= origin.Y + rows * cellSize;
                if (!inside) Dirty = true;
                else InPlaceUpdates++;
            }
        }
        for (int i = 0; i < changedCount; i++) { changed[i].ShapeUpdatePending = false; changed[i] = null!; }
        changedCount = 0;
        if (Dirty) Rebuild(colliders, integratedLayers, layers);
    }

    public ref Shape this[int index] => ref shapes[index];

    /// <summary>Whether a collider belongs in the grid: a shape that does not move under the solver, on a layer that meets a ball's.</summary>
    public static bool Wants(Collider2D c, int integratedLayers, PhysicsLayers layers)
    {
        if (!c.InPhysics || c.Host is null) return false;
        if (c.Attached is { BodyType: RigidbodyType2D.Dynamic }) return false;
        if (c.Attached is { Simulated: false }) return false;
        return (layers.CollisionMask(c.GameObject.Layer) & integratedLayers) != 0;
    }

    private void Rebuild(List<Collider2D> colliders, int integratedLayers, PhysicsLayers layers)
    {
        Dirty = false;
        Rebuilds++;
        for (int i = 0; i < shapeCount; i++)
        {
            shapes[i].Collider.InShapeGrid = false;
            shapes[i].Collider = null!;
        }
        shapeCount = 0;
        if (integratedLayers == 0) { columns = rows = 0; return; }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Wants(c, integratedLayers, layers)) continue;
            if (shapeCount == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
            ref var s = ref shapes[shapeCount];
            if (!Describe(c, ref s)) continue;
            c.InShapeGrid = true;
            c.ShapeIndex = shapeCount;
            shapeCount++;
            min = Vector2.Min(min, s.Min);
            max = Vector2.Max(max, s.Max);
        }
        if (shapeCount == 0) { columns = rows = 0; return; }

        // Room for the shapes to move a little in place.
        min -= new Vector2(CellMargin);
        max += new Vector2(CellMargin);
        var size = max - min;
        cellSize = MathF.Max(MinCellSize, MathF.Sqrt(size.X * size.Y / MaxCells) * 1.01f);
        inverseCell = 1f / cellSize;
        origin = min;
        columns = Math.Max(1, (int)(size.X * inverseCell) + 1);
        rows = Math.Max(1, (int)(size.Y * inverseCell) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);

        // Count, then prefix sums, then fill (each shape in every cell its box covers).
        var margin = new Vector2(CellMargin);
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            Cells(s.Min - margin, s.Max + margin, out s.X0, out s.Y0, out s.X1, out s.Y1);
            for (int y = s.Y0; y <= s.Y1; y++)
                for (int x = s.X0; x <= s.X1; x++) cellStart[y * columns + x + 1]++;
        }
        for (int k = 0; k < cells; k++) cellStart[k + 1] += cellStart[k];
        int total = cellStart[cells];
        if (cellItems.Length < total) cellItems = new int[Math.Max(total, cellItems.Length * 2)];
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            for (int y = s.Y0; y <= s.Y1; y++)
                for (int x = s.X0; x <= s.X1; x++)
                {
                    int cell = y * columns + x;
                    // cellStart[cell] is used as the cursor and restored by the shift below.
                    cellItems[cellStart[cell]++] = i;
                }
        }
        for (int k = cells; k > 0; k--) cellStart[k] = cellStart[k - 1];
        cellStart[0] = 0;
    }

    /// <summary>
    /// Writes the indices of the shapes whose cells meet the box into <paramref name="found"/>
    /// (each once) and returns how many.
    /// </summary>
    public int Query(Vector2 lower, Vector2 upper, ref int[] found)
    {
        if (columns == 0) return 0;
        if (upper.X < origin.X || upper.Y < origin.Y) return 0;
        if (lower.X > origin.X + columns * cellSize || lower.Y > origin.Y + rows * cellSize) return 0;
        Cells(lower, upper, out int x0, out int y0, out int x1, out int y1);
        int mark = ++stamp;
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * columns + x;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    int i = cellItems[k];
                    ref var s = ref shapes[i];
                    if (s.Stamp == mark) continue;
                    s.Stamp = mark;
                    if (s.Max.X < lower.X || s.Min.X > upper.X || s.Max.Y < lower.Y || s.Min.Y > upper.Y) continue;
                    if (n == found.Length) Array.Resize(ref found, found.Length * 2);
                    found[n++] = i;
                }
            }
        return n;
    }

    private void Cells(Vector2 lower, Vector2 upper, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lower.X - origin.X) * inverseCell), 0, columns - 1);
        y0 = Math.Clamp((int)MathF.Floor((lower.Y - origin.Y) * inverseCell), 0, rows - 1);
        x1 = Math.Clamp((int)MathF.Floor((upper.X - origin.X) * inverseCell), 0, columns - 1);
        y1 = Math.Clamp((int)MathF.Floor((upper.Y - origin.Y) * inverseCell), 0, rows - 1);
    }

    /// <summary>The collider as a world-space disc or box; false for a shape the grid does not know.</summary>
    private static bool Describe(Collider2D c, ref Shape s)
    {
        var t = c.Transform;
        s.Collider = c;
        s.IsTrigger = c.IsTrigger;
        s.LayerBit = PhysicsLayers.Bit(c.GameObject.Layer);
        s.Bounciness = c.Bounciness;
        s.Friction = c.Friction;
        s.Stamp = 0;
        if (c is CircleCollider2D circle)
        {
            var o = circle.Offset;
            var w = t.TransformPoint(new Vector3(o.X, o.Y, 0f));
            s.IsBox = false;
            s.Center = new Vector2(w.X, w.Y);
            s.Radius = circle.WorldRadius;
            s.Min = s.Center - new Vector2(s.Radius);
            s.Max = s.Center + new Vector2(s.Radius);
            return true;
        }
        if (c is BoxCollider2D box)
        {
            box.WorldCorners(out var a, out var b, out var d);
            // a: (-x,-y), b: (+x,-y), d: (-x,+y) of the box in the world.
            var ex = b - a;
            var ey = d - a;
            float lx = ex.Length(), ly = ey.Length();
            s.IsBox = true;
            s.Center = a + (ex + ey) * 0.5f;
            s.AxisX = lx > 1e-9f ? ex / lx : Vector2.UnitX;
            // A sheared box (a turned child of a non-uniformly scaled parent) is taken as its
            // rectangle along the x edge.
            s.Half = new Vector2(lx * 0.5f, ly * 0.5f);
            var c3 = b + ey;
            s.Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, c3)) - new Vector2(BoxSkin);
            s.Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, c3)) + new Vector2(BoxSkin);
            return true;
        }
        return false;
    }
}
