using Jitter2.LinearMath;

namespace Deadlane.Engine.Physics.World;

/// <summary>
/// The candidate pairs between the colliders of one body ("own") and colliders of other bodies near it
/// ("others"), by their world bounding boxes: every own/other pair whose boxes touch (faces included), each
/// once, and never two own colliders with each other. Own colliders and others are each sorted along X and
/// swept against each other, so a body of n colliders costs about n log n plus the pairs whose boxes
/// overlap along X, however deep its colliders sit inside each other. Boxes that are not numbers (a body
/// thrown to infinity) pair with nothing. Scratch arrays are kept, so steady use allocates nothing.
/// </summary>
internal sealed class BodyPairSweep
{
    /// <summary>Below this many own/other combinations every combination is tested: cheaper than sorting.</summary>
    private const int DirectLimit = 64;

    private Item[] own = new Item[16];
    private float[] ownKeys = new float[16];
    private Item[] others = new Item[16];
    private float[] otherKeys = new float[16];
    private JBoundingBox ownBounds;

    /// <summary>The pairs found by the last <see cref="FindPairs"/>, in no particular order.</summary>
    public readonly List<ShapePair> Pairs = new();

    public int OwnCount { get; private set; }
    public int OtherCount { get; private set; }

    /// <summary>The box around every own collider added since <see cref="Clear"/> (valid when <see cref="OwnCount"/> &gt; 0).</summary>
    public ref readonly JBoundingBox OwnBounds => ref ownBounds;

    public void Clear()
    {
        // Drop the shape references: the arrays outlive the shapes.
        Array.Clear(own, 0, OwnCount);
        Array.Clear(others, 0, OtherCount);
        OwnCount = OtherCount = 0;
        Pairs.Clear();
    }

    public void AddOwn(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        if (!IsNumber(box)) return;
        if (OwnCount == 0) ownBounds = box;
        else
        {
            ownBounds.Min = JVector.Min(ownBounds.Min, box.Min);
            ownBounds.Max = JVector.Max(ownBounds.Max, box.Max);
        }
        Add(ref own, ref ownKeys, OwnCount++, shape, box);
    }

    public void AddOther(ColliderShape shape)
    {
        var box = shape.WorldBoundingBox;
        if (!IsNumber(box)) return;
        Add(ref others, ref otherKeys, OtherCount++, shape, box);
    }

    /// <summary>Fills <see cref="Pairs"/> with every own/other pair whose boxes touch.</summary>
    public void FindPairs()
    {
        Pairs.Clear();
        int na = OwnCount, nb = OtherCount;
        if (na == 0 || nb == 0) return;
        if ((long)na * nb <= DirectLimit)
        {
            for (int i = 0; i < na; i++)
                for (int k = 0; k < nb; k++)
                    if (Touch(own[i].Box, others[k].Box)) Pairs.Add(new ShapePair(own[i].Shape, others[k].Shape));
            return;
        }

        ownKeys.AsSpan(0, na).Sort(own.AsSpan(0, na));
        otherKeys.AsSpan(0, nb).Sort(others.AsSpan(0, nb));
        // Whichever of the two lists starts next along X is tested against the other list's boxes that start
        // before it ends; both lists are sorted, so every pair that overlaps along X is met exactly once.
        int a = 0, b = 0;
        while (a < na && b < nb)
        {
            if (ownKeys[a] < otherKeys[b])
            {
                ref readonly Item x = ref own[a];
                for (int k = b; k < nb && otherKeys[k] <= x.Box.Max.X; k++)
                    if (TouchYZ(x.Box, others[k].Box)) Pairs.Add(new ShapePair(x.Shape, others[k].Shape));
                a++;
            }
            else
            {
                ref readonly Item y = ref others[b];
                for (int k = a; k < na && ownKeys[k] <= y.Box.Max.X; k++)
                    if (TouchYZ(own[k].Box, y.Box)) Pairs.Add(new ShapePair(own[k].Shape, y.Shape));
                b++;
            }
        }
    }

    private static void Add(ref Item[] items, ref float[] keys, int index, ColliderShape shape, in JBoundingBox box)
    {
        if (index == items.Length)
        {
            Array.Resize(ref items, index * 2);
            Array.Resize(ref keys, index * 2);
        }
        items[index] = new Item(shape, box);
        keys[index] = box.Min.X;
    }

    // Written as "not apart" on purpose: the same faces-touching rule as the tree's own box test.
    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && TouchYZ(a, b);

    private static bool TouchYZ(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool IsNumber(in JBoundingBox box) =>
        !float.IsNaN(box.Min.X + box.Min.Y + box.Min.Z + box.Max.X + box.Max.Y + box.Max.Z);

    private readonly struct Item
    {
        public Item(ColliderShape shape, in JBoundingBox box)
        {
            Shape = shape;
            Box = box;
        }

        public readonly ColliderShape Shape;
        public readonly JBoundingBox Box;
    }
}
