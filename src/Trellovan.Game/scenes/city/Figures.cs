using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Low-poly people: waiting passengers, pedestrians, seated and alighting passengers. A figure is a root object
/// (Animator, PathFollower) with five parts: body with head, two legs and two arms, each hinged at its top so the
/// walk swings them. Animator states: "walk" and "walks" (the same stride, looping), "idle" (stands straight),
/// "sit" (seated pose).
/// </summary>
public static class Figures
{
    static readonly Color[] Shirts =
    {
        Color.Hex("#d6453d"), Color.Hex("#2f6fb5"), Color.Hex("#f0b429"), Color.Hex("#3d9a5b"), Color.Hex("#8e44ad"),
        Color.Hex("#f2f2ee"), Color.Hex("#e8743b"), Color.Hex("#1f2d3d"), Color.Hex("#e26d9a"), Color.Hex("#5fb7c9"),
    };
    static readonly Color[] Trousers =
    {
        Color.Hex("#2b3a55"), Color.Hex("#3b3b3b"), Color.Hex("#6b5b45"), Color.Hex("#1d2733"), Color.Hex("#4f6d7a"), Color.Hex("#8a7f6b"),
    };
    static readonly Color[] Skins = { Color.Hex("#f1c9a5"), Color.Hex("#d9a27a"), Color.Hex("#a86b48"), Color.Hex("#6e4630"), Color.Hex("#e8b991") };
    static readonly Color[] Hair = { Color.Hex("#2a1c14"), Color.Hex("#5a3a22"), Color.Hex("#c9a04f"), Color.Hex("#151515"), Color.Hex("#8c8c8c") };
    static readonly Color Shoe = Color.Hex("#222222");

    // Meshes are shared by every figure with the same colours; a city needs only a few dozen.
    [ThreadStatic] static Dictionary<string, Mesh>? cache;
    [ThreadStatic] static World? cacheWorld;

    static Mesh Cached(string key, Func<Mesh> make)
    {
        if (cacheWorld != World.Current) { cache = new(); cacheWorld = World.Current; }
        if (!cache!.TryGetValue(key, out var m)) { m = make(); cache[key] = m; }
        return m;
    }

    /// <summary>A standing figure with a walk. <paramref name="look"/> picks the clothes, skin and hair.</summary>
    public static GameObject Person(string name, Transform? parent = null, int look = 0)
    {
        var root = new GameObject(name, parent);
        var shirt = Shirts[Mod(look, Shirts.Length)];
        var trousers = Trousers[Mod(look * 7 + 3, Trousers.Length)];
        var skin = Skins[Mod(look * 3 + 1, Skins.Length)];
        var hair = Hair[Mod(look * 5 + 2, Hair.Length)];
        bool skirt = Mod(look, 4) == 1;
        float h = 0.94f + 0.1f * Mod(look * 13, 5) / 4f; // a little variety of height

        var body = Part(root, "body", new Vector3(0, 0.9f, 0) * h, Cached($"b{shirt}{skin}{hair}{skirt}{trousers}", () => BodyMesh(shirt, skin, hair, skirt, trousers)));
        body.transform.localScale = new Vector3(1, h, 1);
        var legMesh = Cached($"l{trousers}", () => LimbMesh(0.15f, 0.9f, 0.17f, trousers, 0.12f, Shoe, 0.26f));
        var armMesh = Cached($"a{shirt}{skin}", () => LimbMesh(0.11f, 0.62f, 0.12f, shirt, 0.12f, skin, 0.12f));
        var legL = Part(root, "leg_l", new Vector3(0.1f, 0.9f * h, 0), legMesh);
        var legR = Part(root, "leg_r", new Vector3(-0.1f, 0.9f * h, 0), legMesh);
        var armL = Part(root, "arm_l", new Vector3(0.27f, 1.46f * h, 0), armMesh);
        var armR = Part(root, "arm_r", new Vector3(-0.27f, 1.46f * h, 0), armMesh);
        legL.transform.localScale = legR.transform.localScale = new Vector3(1, h, 1);

        var anim = root.AddComponent<Animator>();
        var parts = new Limbs(body.transform, legL.transform, legR.transform, armL.transform, armR.transform, h);
        // Walking loops for as long as anyone could watch; the stride follows the state's clock.
        const float walkLength = 3600f;
        float stride = 1.75f + 0.2f * Mod(look, 3); // steps per second
        anim.AddState("walk", walkLength, t => parts.Walk(t * walkLength * stride));
        anim.AddState("walks", walkLength, t => parts.Walk(t * walkLength * stride));
        anim.AddState("idle", 0.25f, _ => parts.Stand());
        anim.AddState("sit", 0.1f, _ => parts.Sit());

        var follower = root.AddComponent<PathFollower>();
        follower.speed = 1.3f + 0.1f * Mod(look, 4);
        anim.Play("idle");
        return root;
    }

    /// <summary>A figure sitting (for seats in the bus): the legs point forward, hands on the knees.</summary>
    public static GameObject Seated(string name, Transform? parent = null, int look = 0)
    {
        var p = Person(name, parent, look);
        var anim = p.GetComponent<Animator>()!;
        anim.Play("sit");
        p.GetComponent<PathFollower>()!.enabled = false;
        return p;
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;

    static GameObject Part(GameObject root, string name, Vector3 hinge, Mesh mesh)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = hinge;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Custom;
        r.mesh = mesh;
        return go;
    }

    /// <summary>Torso, neck, head and hair, from the hip (y = 0) upward.</summary>
    static Mesh BodyMesh(Color shirt, Color skin, Color hair, bool skirt, Color trousers)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.14f, 0.22f), skirt ? shirt.Scale(0.8f) : trousers);
        if (skirt) b.Box(new Vector3(0, -0.1f, 0), new Vector3(0.42f, 0.28f, 0.28f), shirt.Scale(0.8f));
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.44f, 0.5f, 0.25f), shirt);
        b.Box(new Vector3(0, 0.56f, 0), new Vector3(0.5f, 0.1f, 0.26f), shirt.Scale(0.95f)); // shoulders
        b.Box(new Vector3(0, 0.66f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
        b.Box(new Vector3(0, 0.82f, 0.01f), new Vector3(0.22f, 0.25f, 0.23f), skin);
        b.Box(new Vector3(0, 0.95f, -0.01f), new Vector3(0.24f, 0.06f, 0.25f), hair);
        b.Box(new Vector3(0, 0.86f, -0.11f), new Vector3(0.24f, 0.2f, 0.04f), hair);
        // Eyes, so the figure has a front.
        b.Box(new Vector3(0.05f, 0.85f, 0.125f), new Vector3(0.035f, 0.035f, 0.01f), Color.Hex("#1a1a1a"));
        b.Box(new Vector3(-0.05f, 0.85f, 0.125f), new Vector3(0.035f, 0.035f, 0.01f), Color.Hex("#1a1a1a"));
        return b.Build("figure_body");
    }

    /// <summary>A limb hanging from its hinge (y = 0) down to its length, with an end part (shoe or hand).</summary>
    static Mesh LimbMesh(float w, float len, float d, Color col, float endLen, Color endCol, float endDepth)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -(len - endLen) / 2, 0), new Vector3(w, len - endLen, d), col);
        b.Box(new Vector3(0, -len + endLen / 2, (endDepth - d) / 2), new Vector3(w * 1.05f, endLen, endDepth), endCol, bottom: true);
        return b.Build("figure_limb");
    }

    sealed class Limbs
    {
        readonly Transform body, legL, legR, armL, armR;
        readonly float h;
        readonly Vector3 bodyRest;
        public Limbs(Transform body, Transform legL, Transform legR, Transform armL, Transform armR, float h)
        {
            this.body = body; this.legL = legL; this.legR = legR; this.armL = armL; this.armR = armR; this.h = h;
            bodyRest = body.localPosition;
        }

        static Quaternion Pitch(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);

        public void Walk(float steps)
        {
            float s = MathF.Sin(steps * MathF.PI);
            legL.localRotation = Pitch(28 * s);
            legR.localRotation = Pitch(-28 * s);
            armL.localRotation = Pitch(-24 * s);
            armR.localRotation = Pitch(24 * s);
            body.localPosition = bodyRest + new Vector3(0, 0.03f * h * MathF.Abs(MathF.Cos(steps * MathF.PI)), 0);
        }

        public void Stand()
        {
            legL.localRotation = legR.localRotation = Quaternion.Identity;
            armL.localRotation = Pitch(-4); armR.localRotation = Pitch(-4);
            body.localPosition = bodyRest;
        }

        public void Sit()
        {
            legL.localRotation = legR.localRotation = Pitch(-85);
            armL.localRotation = armR.localRotation = Pitch(-40);
            body.localPosition = bodyRest;
        }
    }
}
