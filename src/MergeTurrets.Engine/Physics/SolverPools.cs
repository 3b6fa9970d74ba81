using System.Reflection;
using MergeTurrets.Engine.Services;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// Fills the solver's own pools ahead of play. The library grows them only when play first needs
/// more (a new contact object when its pool is empty, its constraint arrays, the island's body
/// stack, a tree's node array) and offers no way in from outside, so this reaches its internal
/// members by name: those of Aether.Physics2D <see cref="PinnedVersion"/>, the version the
/// project is built against. When a member is not found (another version of the library) one
/// line is logged and nothing is reserved: the solver grows its pools in play as it always did.
///
/// What is made here is what the library would have made itself, so play is the same to the last
/// bit: a contact is built by the library's own constructor and put at the end of the pool, after
/// any the solver has given back, so it is handed out only where the solver would have built a new
/// one; constraints and stack slots are fresh objects in slots the solver has not used yet; a
/// tree's new nodes are chained into its free list after the nodes already free, in index order,
/// just as the tree chains them when it doubles, so it hands out the very node indices it would have.
/// </summary>
internal sealed class SolverPools
{
    public const string PinnedVersion = "2.2.0";

    private const BindingFlags Member = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The internal members reached, by name; a test names a missing one to see the fallback.</summary>
    internal sealed record Names
    {
        public string ContactPool { get; init; } = "_contactPoolList";
        public string ContactNext { get; init; } = nameof(Contact.Next);
        public string ContactSolver { get; init; } = "_contactSolver";
        public string BodyStack { get; init; } = "_stack";
        public string TreeNodes { get; init; } = "_nodes";
        public string TreeCapacity { get; init; } = "_nodeCapacity";
        public string TreeFreeList { get; init; } = "_freeList";
        public string NodeNext { get; init; } = "Parent"; // a free node's "next" lives in its parent slot
        public string NodeHeight { get; init; } = "Height";
    }

    private static SolverPools? shared;
    private static bool sharedLooked;
    private static readonly object gate = new();

    /// <summary>The members of the library in use, looked up once per process; null (logged once) when any is missing.</summary>
    public static SolverPools? Shared
    {
        get
        {
            lock (gate)
            {
                if (!sharedLooked)
                {
                    sharedLooked = true;
                    shared = Find(new Names());
                }
                return shared;
            }
        }
    }

    private readonly FieldInfo contactPool;
    private readonly ConstructorInfo contactConstructor;
    private readonly MethodInfo setContactNext;
    private readonly FieldInfo contactSolver;
    private readonly FieldInfo bodyStack;
    private readonly FieldInfo treeNodes, treeCapacity, treeFreeList;
    private readonly FieldInfo nodeNext, nodeHeight;
    private readonly Type nodeType;

    private SolverPools(FieldInfo contactPool, ConstructorInfo contactConstructor, MethodInfo setContactNext, FieldInfo contactSolver,
        FieldInfo bodyStack, FieldInfo treeNodes, FieldInfo treeCapacity, FieldInfo treeFreeList, FieldInfo nodeNext, FieldInfo nodeHeight)
    {
        this.contactPool = contactPool;
        this.contactConstructor = contactConstructor;
        this.setContactNext = setContactNext;
        this.contactSolver = contactSolver;
        this.bodyStack = bodyStack;
        this.treeNodes = treeNodes;
        this.treeCapacity = treeCapacity;
        this.treeFreeList = treeFreeList;
        this.nodeNext = nodeNext;
        this.nodeHeight = nodeHeight;
        nodeType = treeNodes.FieldType.GetElementType()!;
    }

    /// <summary>Looks the members up; null, with one line logged, when any is missing or of another shape.</summary>
    internal static SolverPools? Find(Names names)
    {
        var missing = new List<string>();
        T? Need<T>(T? found, string what) where T : class
        {
            if (found is null) missing.Add(what);
            return found;
        }

        var pool = Need(typeof(ContactManager).GetField(names.ContactPool, Member), "ContactManager." + names.ContactPool);
        var constructor = Need(typeof(Contact).GetConstructor(Member, new[] { typeof(Fixture), typeof(int), typeof(Fixture), typeof(int) }), "Contact(Fixture, int, Fixture, int)");
        var next = Need(typeof(Contact).GetProperty(names.ContactNext, Member)?.GetSetMethod(nonPublic: true), "Contact." + names.ContactNext + " setter");
        var solver = Need(typeof(Island).GetField(names.ContactSolver, Member), "Island." + names.ContactSolver);
        var stack = Need(typeof(World).GetField(names.BodyStack, Member), "World." + names.BodyStack);
        var tree = typeof(DynamicTree<FixtureProxy>);
        var nodes = Need(tree.GetField(names.TreeNodes, Member), "DynamicTree." + names.TreeNodes);
        var capacity = Need(tree.GetField(names.TreeCapacity, Member), "DynamicTree." + names.TreeCapacity);
        var free = Need(tree.GetField(names.TreeFreeList, Member), "DynamicTree." + names.TreeFreeList);
        var nodeType = nodes?.FieldType.IsArray == true ? nodes.FieldType.GetElementType() : null;
        var nodeNext = Need(nodeType?.GetField(names.NodeNext, Member), "TreeNode." + names.NodeNext);
        var nodeHeight = Need(nodeType?.GetField(names.NodeHeight, Member), "TreeNode." + names.NodeHeight);
        if (pool is not null && pool.FieldType != typeof(ContactListHead)) missing.Add("ContactManager." + names.ContactPool + " as a contact list");
        if (solver is not null && solver.FieldType != typeof(ContactSolver)) missing.Add("Island." + names.ContactSolver + " as a contact solver");
        if (stack is not null && stack.FieldType != typeof(Body[])) missing.Add("World." + names.BodyStack + " as a body array");
        if (capacity is not null && capacity.FieldType != typeof(int)) missing.Add("DynamicTree." + names.TreeCapacity + " as a number");
        if (free is not null && free.FieldType != typeof(int)) missing.Add("DynamicTree." + names.TreeFreeList + " as a number");
        if (nodeNext is not null && nodeNext.FieldType != typeof(int)) missing.Add("TreeNode." + names.NodeNext + " as a number");
        if (nodeHeight is not null && nodeHeight.FieldType != typeof(int)) missing.Add("TreeNode." + names.NodeHeight + " as a number");

        if (missing.Count > 0)
        {
            string version = typeof(World).Assembly.GetName().Version?.ToString() ?? "?";
            Log.Warning($"physics: the solver's pools are not reserved ahead of play (Aether.Physics2D {version}, written for {PinnedVersion}; not found: {string.Join(", ", missing)}); they grow in play instead");
            return null;
        }
        return new SolverPools(pool!, constructor!, next!, solver!, stack!, nodes!, capacity!, free!, nodeNext!, nodeHeight!);
    }

    /// <summary>Contact objects made so far and waiting in the pool.</summary>
    public int PooledContacts(World world)
    {
        var head = (ContactListHead)contactPool.GetValue(world.ContactManager)!;
        int n = 0;
        for (var c = head.Next; c != head; c = c.Next) n++;
        return n;
    }

    /// <summary>
    /// Makes contact objects until the live and pooled ones together number <paramref name="contacts"/>.
    /// The new ones go after the pooled ones: the solver takes from the front.
    /// </summary>
    public void ReserveContacts(World world, int contacts)
    {
        var manager = world.ContactManager;
        var head = (ContactListHead)contactPool.GetValue(manager)!;
        Contact last = head;
        int have = manager.ContactCount;
        for (var c = head.Next; c != head; c = c.Next) { last = c; have++; }
        if (have >= contacts) return;
        var noFixtures = new object?[] { null, 0, null, 0 };
        var link = new object?[1];
        // Chained apart first and joined to the pool last: a failure half-way leaves the pool as it was.
        Contact? first = null, tail = null;
        for (; have < contacts; have++)
        {
            // The constructor the solver calls, with no fixtures: the state Contact.Destroy leaves behind.
            var contact = (Contact)contactConstructor.Invoke(noFixtures);
            if (tail is null) first = contact;
            else { link[0] = contact; setContactNext.Invoke(tail, link); }
            tail = contact;
        }
        link[0] = head; // the pool ends where it starts
        setContactNext.Invoke(tail, link);
        link[0] = first;
        setContactNext.Invoke(last, link);
    }

    /// <summary>
    /// Room for <paramref name="contacts"/> touching contacts in one island: the solver's velocity and
    /// position constraints, which it otherwise grows (new objects for the new slots) at each new high.
    /// </summary>
    public void ReserveConstraints(World world, int contacts)
    {
        var solver = (ContactSolver)contactSolver.GetValue(world.Island)!;
        int have = solver._velocityConstraints?.Length ?? 0;
        if (have >= contacts || (solver._positionConstraints?.Length ?? 0) != have) return;
        Array.Resize(ref solver._velocityConstraints, contacts);
        Array.Resize(ref solver._positionConstraints, contacts);
        for (int i = have; i < contacts; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }

    /// <summary>The island search's body stack, which the solver replaces whenever the bodies outnumber it.</summary>
    public void ReserveBodyStack(World world, int bodies)
    {
        if (((Body[])bodyStack.GetValue(world)!).Length < bodies) bodyStack.SetValue(world, new Body[bodies]);
    }

    /// <summary>
    /// Grows <paramref name="tree"/>'s node array to <paramref name="nodes"/> now, the new nodes chained
    /// after those already free in index order: the tree hands out the same indices as when it grows itself.
    /// </summary>
    public void ReserveNodes(DynamicTree<FixtureProxy> tree, int nodes)
    {
        int capacity = (int)treeCapacity.GetValue(tree)!;
        if (capacity >= nodes) return;
        var old = (Array)treeNodes.GetValue(tree)!;
        var grown = Array.CreateInstance(nodeType, nodes);
        Array.Copy(old, grown, capacity);
        for (int i = capacity; i < nodes; i++) SetNode(grown, i, i + 1 < nodes ? i + 1 : -1);

        // The new nodes come after those already free, as when the tree doubles with none free.
        int free = (int)treeFreeList.GetValue(tree)!;
        if (free != -1)
        {
            int tail = free;
            for (int next; (next = NodeNext(grown, tail)) != -1;) tail = next;
            object node = grown.GetValue(tail)!;
            nodeNext.SetValue(node, capacity);
            grown.SetValue(node, tail);
        }
        treeNodes.SetValue(tree, grown);
        treeCapacity.SetValue(tree, nodes);
        if (free == -1) treeFreeList.SetValue(tree, capacity);
    }

    private int NodeNext(Array nodes, int i) => (int)nodeNext.GetValue(nodes.GetValue(i))!;

    private void SetNode(Array nodes, int i, int next)
    {
        object node = nodes.GetValue(i)!; // boxed: set the fields on the box, then store it back
        nodeNext.SetValue(node, next);
        nodeHeight.SetValue(node, -1);
        nodes.SetValue(node, i);
    }
}
