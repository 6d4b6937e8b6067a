using Kivra.Physics;

namespace GameSDK.Arena;

/// <summary>
/// The arena: boxes, oriented boxes, circles and rings moving on a walled floor, stepped by a fixed
/// step with the deterministic math, their overlaps found by the collision tests. The same seed and
/// the same inputs at the same steps give the same state, bit for bit, on every machine.
/// </summary>
public sealed class ArenaSimulation
{
    /// <summary>The seed of the scene the game starts with.</summary>
    public const uint DefaultSeed = 19;

    /// <summary>The simulated seconds of one step; one step per frame, whatever the frame took.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>The most bodies the arena holds; a click beyond it adds nothing.</summary>
    public const int MaxBodies = 48;

    /// <summary>Half the floor's width (x), in arena units.</summary>
    public const float HalfWidth = 20f;

    /// <summary>Half the floor's depth (z), in arena units.</summary>
    public const float HalfDepth = 11f;

    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private readonly List<ArenaBody> _bodies = [];
    private readonly ArenaRandom _random;

    public ArenaSimulation(uint seed = DefaultSeed)
    {
        Seed = seed;
        _random = new ArenaRandom(seed);
        for (int i = 0; i < 4; i++)
        {
            Add(NewBox());
        }

        for (int i = 0; i < 5; i++)
        {
            Add(NewOrientedBox());
        }

        for (int i = 0; i < 6; i++)
        {
            Add(NewCircle(RandomPoint(1.2f)));
        }

        for (int i = 0; i < 3; i++)
        {
            Add(NewRing());
        }

        FindOverlaps();
    }

    public uint Seed { get; }

    public IReadOnlyList<ArenaBody> Bodies => _bodies;

    /// <summary>The steps taken since the arena was made.</summary>
    public long Steps { get; private set; }

    /// <summary>The overlapping pairs found at the last step.</summary>
    public int OverlapPairs { get; private set; }

    /// <summary>The overlapping pairs found over all steps, each pair counted once per step it overlapped.</summary>
    public long OverlapsSeen { get; private set; }

    /// <summary>The four floor corners of an oriented or axis-aligned box, turned by its rotation.</summary>
    public static void GetCorners(ArenaBody body, Span<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are written.", nameof(corners));
        }

        Quaternion rotation = body.Rotation;
        float hx = body.HalfSize.x;
        float hz = body.HalfSize.z;
        corners[0] = body.Position + Quaternion.QuaternionRotate(rotation, new Vector3(-hx, 0f, -hz));
        corners[1] = body.Position + Quaternion.QuaternionRotate(rotation, new Vector3(hx, 0f, -hz));
        corners[2] = body.Position + Quaternion.QuaternionRotate(rotation, new Vector3(hx, 0f, hz));
        corners[3] = body.Position + Quaternion.QuaternionRotate(rotation, new Vector3(-hx, 0f, hz));
    }

    /// <summary>Tells whether two bodies overlap, through the collision test that fits their two shapes.</summary>
    public static bool Overlaps(ArenaBody a, ArenaBody b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Kind > b.Kind)
        {
            (a, b) = (b, a);
        }

        return (a.Kind, b.Kind) switch
        {
            (BodyKind.Box, BodyKind.Box) => BoxOf(a).Intersects(a.Position, b.Position, BoxOf(b)),
            (BodyKind.Box, BodyKind.OrientedBox) => ObbOverlap(a, b),
            (BodyKind.Box, BodyKind.Circle) => RectOf(a).Intersects(CircleOf(b)),
            (BodyKind.Box, BodyKind.Ring) => BoxRing(a, b),
            (BodyKind.OrientedBox, BodyKind.OrientedBox) => ObbOverlap(a, b),
            (BodyKind.OrientedBox, BodyKind.Circle) => ObbCircle(a, CircleOf(b)),
            (BodyKind.OrientedBox, BodyKind.Ring) => BoxRing(a, b),
            (BodyKind.Circle, BodyKind.Circle) => CircleOf(a).Intersects(CircleOf(b)),
            (BodyKind.Circle, BodyKind.Ring) => RingOf(b).Intersects(CircleOf(a)),
            _ => RingOf(a).Intersects(RingOf(b)),
        };
    }

    /// <summary>Moves every body by one fixed step, turns it off the walls, and finds the overlaps.</summary>
    public void Step()
    {
        foreach (ArenaBody body in _bodies)
        {
            Move(body);
        }

        FindOverlaps();
        Steps++;
        OverlapsSeen += OverlapPairs;
    }

    /// <summary>Adds a circle at a floor point with a velocity from the arena's generator; false when the arena is full.</summary>
    public bool AddCircleAt(Vector3 point)
    {
        if (_bodies.Count >= MaxBodies)
        {
            return false;
        }

        ArenaBody circle = NewCircle(point);
        circle.Position = Inside(point, circle.Reach);
        Add(circle);
        return true;
    }

    /// <summary>A 64-bit FNV-1a hash of the bit patterns of every body's state, the step count and the overlaps seen.</summary>
    public ulong Checksum()
    {
        ulong hash = FnvOffset;
        foreach (ArenaBody body in _bodies)
        {
            hash = Mix(hash, (uint)body.Kind);
            hash = Mix(hash, body.Position.x);
            hash = Mix(hash, body.Position.z);
            hash = Mix(hash, body.Velocity.x);
            hash = Mix(hash, body.Velocity.z);
            hash = Mix(hash, body.Angle);
        }

        hash = Mix(hash, (ulong)Steps);
        return Mix(hash, (ulong)OverlapsSeen);
    }

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToUInt32Bits(value));

    private static ulong Mix(ulong hash, ulong value)
    {
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash = unchecked(hash * FnvPrime);
        }

        return hash;
    }

    // The box's corners are in world space: its overlap test ignores the positions passed with it.
    private static Box BoxOf(ArenaBody body) => new(body.Position - body.HalfSize, body.Position + body.HalfSize);

    private static Rect RectOf(ArenaBody body) => new(body.Position, body.HalfSize * 2f);

    private static Circle CircleOf(ArenaBody body) => new(body.Position, body.Radius);

    private static Ring RingOf(ArenaBody body) => new(body.Position, body.InnerRadius, body.Radius);

    private static bool ObbOverlap(ArenaBody a, ArenaBody b)
    {
        Rect ra = RectOf(a);
        Rect rb = RectOf(b);
        Quaternion qa = a.Rotation;
        Quaternion qb = b.Rotation;
        return ra.IntersectsOBB(ref rb, ref qa, ref qb);
    }

    private static bool ObbCircle(ArenaBody box, Circle circle)
    {
        Quaternion rotation = box.Rotation;
        return RectOf(box).Intersects(circle, ref rotation);
    }

    // One rule for turned and unturned boxes, on the floor as they are drawn: the box reaches the
    // ring when it reaches the outer disc and does not lie wholly in the hole (all four floor corners
    // inside it). The shapes' own box-against-ring test takes the box's height into the hole test,
    // which would call a box drawn wholly in the hole overlapping.
    private static bool BoxRing(ArenaBody box, ArenaBody ring)
    {
        if (!ObbCircle(box, new Circle(ring.Position, ring.Radius)))
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        GetCorners(box, corners);
        var hole = new Circle(ring.Position, ring.InnerRadius);
        foreach (Vector3 corner in corners)
        {
            if (!hole.Contains(corner))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 Inside(Vector3 point, float reach)
    {
        float maxX = (float)(HalfWidth - reach);
        float maxZ = (float)(HalfDepth - reach);
        return new Vector3(Math.Clamp(point.x, -maxX, maxX), 0f, Math.Clamp(point.z, -maxZ, maxZ));
    }

    private static void Move(ArenaBody body)
    {
        Vector3 position = body.Position + (body.Velocity * StepSeconds);
        Vector3 velocity = body.Velocity;
        float maxX = (float)(HalfWidth - body.Reach);
        float maxZ = (float)(HalfDepth - body.Reach);

        // A body past a wall turns back and is put on the wall, so it never leaves the floor.
        if ((position.x > maxX && velocity.x > 0f) || (position.x < -maxX && velocity.x < 0f))
        {
            velocity.x = -velocity.x;
        }

        if ((position.z > maxZ && velocity.z > 0f) || (position.z < -maxZ && velocity.z < 0f))
        {
            velocity.z = -velocity.z;
        }

        body.Position = Inside(position, body.Reach);
        body.Velocity = velocity;
        if (body.Kind == BodyKind.OrientedBox)
        {
            float angle = (float)(body.Angle + (float)(body.Spin * StepSeconds));
            if (angle >= 360f)
            {
                angle = (float)(angle - 360f);
            }
            else if (angle < 0f)
            {
                angle = (float)(angle + 360f);
            }

            body.Angle = angle;
        }
    }

    private void FindOverlaps()
    {
        foreach (ArenaBody body in _bodies)
        {
            body.Overlapping = false;
        }

        int pairs = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            for (int j = i + 1; j < _bodies.Count; j++)
            {
                if (Overlaps(_bodies[i], _bodies[j]))
                {
                    _bodies[i].Overlapping = true;
                    _bodies[j].Overlapping = true;
                    pairs++;
                }
            }
        }

        OverlapPairs = pairs;
    }

    private void Add(ArenaBody body) => _bodies.Add(body);

    private Vector3 RandomPoint(float reach) => new(
        _random.Range((float)(-HalfWidth + reach), (float)(HalfWidth - reach)),
        0f,
        _random.Range((float)(-HalfDepth + reach), (float)(HalfDepth - reach)));

    private Vector3 RandomVelocity(float min, float max) => new(
        (float)(_random.Sign() * _random.Range(min, max)),
        0f,
        (float)(_random.Sign() * _random.Range(min, max)));

    private ArenaBody NewBox()
    {
        var half = new Vector3(_random.Range(0.8f, 1.8f), 0.5f, _random.Range(0.8f, 1.8f));
        float reach = Math.Max(half.x, half.z);
        return new ArenaBody(BodyKind.Box, RandomPoint(reach), RandomVelocity(1.5f, 4f)) { HalfSize = half, Reach = reach };
    }

    private ArenaBody NewOrientedBox()
    {
        var half = new Vector3(_random.Range(1.2f, 2.4f), 0.5f, _random.Range(0.4f, 0.9f));
        float reach = Vector3.Magnitude(new Vector3(half.x, 0f, half.z));
        return new ArenaBody(BodyKind.OrientedBox, RandomPoint(reach), RandomVelocity(1f, 3.5f))
        {
            HalfSize = half,
            Reach = reach,
            Angle = _random.Range(0f, 360f),
            Spin = (float)(_random.Sign() * _random.Range(30f, 120f)),
        };
    }

    private ArenaBody NewCircle(Vector3 position)
    {
        float radius = _random.Range(0.6f, 1.3f);
        return new ArenaBody(BodyKind.Circle, position, RandomVelocity(2f, 5f)) { Radius = radius, Reach = radius };
    }

    private ArenaBody NewRing()
    {
        float outer = _random.Range(2f, 3f);
        float inner = (float)(outer * _random.Range(0.55f, 0.75f));
        return new ArenaBody(BodyKind.Ring, RandomPoint(outer), RandomVelocity(0.8f, 2.2f)) { Radius = outer, InnerRadius = inner, Reach = outer };
    }
}
