/*
 * Assembles the open-air scene step by step. Build is an iterator: it takes the land data made
 * once per process, puts it in a height field, has a Country object lay out the scenery, then adds
 * the offroad levels, yielding a progress value after each stage. The Country methods share one
 * seeded random generator, a height field and a set of mesh tiles. They add geometry to those
 * tiles, and Emit turns it into drawn meshes, so Emit must follow the scenery methods. Each
 * level's props come later and go into a mesh of their own under that level. CountryWeather swaps
 * the renderer's sky and fog on waking and puts the old values back when destroyed.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Traffic;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game.Scenes;

/// <summary>
/// Builds the country (ground, tracks, river, bridge and ford, forest, farm, camp site, quarry, ferry, the
/// city's edge on the horizon) and the offroad mode's ten levels into the scene being built.
/// </summary>
public static class CountryBuilder
{
    /// <summary>
    /// Both are in metres. A ground tile holds Chunk / Quad / 2 = 10 cells of 8 m per side, so
    /// Chunk must stay a multiple of 2 * Quad or the integer count would leave a strip of the tile
    /// undrawn.
    /// </summary>
    const float Chunk = 80f, Quad = 4f;

    static readonly Color Grass = Color.Hex("#79a653"), GrassDark = Color.Hex("#6a9747"), Meadow = Color.Hex("#8bb35d");
    static readonly Color Dirt = Color.Hex("#a07a52"), DirtDark = Color.Hex("#8c6a46"), Mud = Color.Hex("#5e4630"), Gravel = Color.Hex("#a59d90");
    static readonly Color Bed = Color.Hex("#6f6a55"), Water = Color.Hex("#4f86b8"), Asphalt = Color.Hex("#44474d"), Line = Color.Hex("#eeeeea");
    static readonly Color Trunk = Color.Hex("#6b4a30"), Bark = Color.Hex("#7d5a3a"), Cut = Color.Hex("#d9b27c"), Stone = Color.Hex("#8d8f91"), StoneDark = Color.Hex("#6f7275");
    static readonly Color Wood = Color.Hex("#9a6b40"), Plank = Color.Hex("#b08050"), Red = Color.Hex("#a8432f"), Roof = Color.Hex("#5b5f66");
    /// <summary>
    /// TownEdge picks from this array with "&amp; 3", so it needs at least four entries; Tree uses
    /// its real length.
    /// </summary>
    static readonly Color[] Leaves = { Color.Hex("#4f8a3a"), Color.Hex("#5c9a3f"), Color.Hex("#3f7a34"), Color.Hex("#6aa546") };
    static readonly Color[] Crops = { Color.Hex("#c9b458"), Color.Hex("#9fbf5a"), Color.Hex("#b5a04a"), Color.Hex("#86a84c") };

    /// <summary>The ground is the same in every run: made once per process and shared (read only) by later builds.</summary>
    static readonly Lazy<(float[] heights, Surface[] surfaces, float[] dist, List<List<PosePath.Pose>> drives)> land = new(() =>
    {
        // The lists are in the order of OffroadLevels.All: Build pairs drives[i] with level i, so
        // the two orders must stay the same.
        var drives = CountryMap.Drives();
        var g = new GroundField();
        // Fill writes heights and surfaces into g, which is never added to an object and serves
        // only to carry the arrays. Lazy keeps an exception thrown in here and throws it again at
        // each later use.
        var dist = CountryMap.Fill(g, drives);
        return (g.heights, g.surfaces, dist, drives);
    });

    /// <summary>
    /// Nothing runs until the caller enumerates, and each step does the work up to the next yield.
    /// The values are progress from 0 to 1. The fields of the given content are filled only after
    /// the 0.7 step, so it is complete only once the enumeration has run to its end.
    /// </summary>
    public static IEnumerable<float> Build(CityContent into)
    {
        var root = new GameObject("country");
        root.AddComponent<CountryWeather>();
        // The first build in a process pays for the land here, before the first yield; later
        // builds get the same arrays back at once.
        var (heights, surfaces, dist, drives) = land.Value;
        var field = root.AddComponent<GroundField>();
        // Origin, cell size and arrays must be set before the Country methods run, since they all
        // read ground heights through this field.
        field.x0 = -CountryMap.Half; field.z0 = -CountryMap.Half; field.cell = CountryMap.Cell;
        field.columns = field.rows = CountryMap.Cells;
        field.heights = heights; field.surfaces = surfaces;
        yield return 0.1f;

        var solids = new GameObject("country_solids", root.transform);
        var sight = solids.AddComponent<SightBlockers>();
        // The order of the calls below also fixes the scenery: they draw from one random sequence,
        // so moving one, or adding a draw to it, changes the trees, rocks and houses that come
        // after it.
        var c = new Country(root.transform, solids.transform, sight, field, dist, drives);
        c.Ground();
        yield return 0.3f;
        c.Tracks();
        c.Waters();
        c.Edges();
        c.Forest();
        yield return 0.5f;
        c.Farm();
        c.Camp();
        c.Quarry();
        c.Ferry();
        c.Sawmill();
        c.TownEdge();
        // The tiles are made into meshes here, once. A scenery method that adds geometry through
        // At has to be called above this line.
        c.Emit();
        yield return 0.7f;

        // No traffic out here; the drivers still find an empty system.
        new GameObject("traffic").AddComponent<TrafficSystem>();
        Ambience(root);
        // The parts the city's controller expects, idle here.
        GameObject Idle(string name) { var go = new GameObject(name, root.transform); go.SetActive(false); return go; }
        into.signal = Idle("signal"); into.red_light = Idle("red_light"); into.red_collider = Idle("red_collider"); into.red = Idle("red");
        into.green_light = Idle("green_light"); into.green_collider = Idle("green_collider"); into.green = Idle("green");
        into.collider_l3 = Idle("collider_l3");
        into.ps_walk = new GameObject("ps_walk", root.transform).AddComponent<Animator>();

        // Bounded by both arrays, so a shorter into.levels simply drops the last levels. With ten
        // levels the progress goes 0.73, 0.76 and so on up to 1.
        for (int i = 0; i < OffroadLevels.All.Length && i < into.levels.Length; i++)
        {
            var level = OffroadLevels.All[i];
            var lv = BayBuilder.Build(level.plan, "offroad");
            // Props hang under the level's own object and not under the country, so they belong to
            // that level alone. They use their own mesh builder, which is why this may follow
            // Emit.
            c.LevelProps(lv, level, drives[i]);
            into.levels[i] = lv;
            yield return 0.7f + 0.3f * (i + 1) / OffroadLevels.All.Length;
        }
    }

    /// <summary>
    /// Looping background sound under the country's root. The preference is read once, here; a
    /// missing key counts as on, and any value other than Off leaves the source enabled.
    /// </summary>
    static void Ambience(GameObject root)
    {
        var go = new GameObject("country_ambience", root.transform);
        var s = go.AddComponent<AudioSource>();
        s.loop = true;
        s.volume = 0.45f;
        s.playOnAwake = true;
        s.clip = GameClips.EffectIfReady("countryside");
        // When the clip is not loaded yet, the callback sets it and starts it later. The scene may
        // have been left by then, so the source is checked for being alive before it is touched.
        if (s.clip == null) GameClips.WhenEffectReady("countryside", clip => { if (Component.IsAlive(s)) { s.clip = clip; s.Play(); } });
        // The menu's street-sounds switch speaks for the country's sounds too.
        s.enabled = Preferences.GetInt(soundmanger.FlagKey, PrefKeys.On) != PrefKeys.Off;
    }

    /// <summary>What one build lays out, in meshes of 100 m tiles and colliders.</summary>
    sealed class Country
    {
        readonly Transform root, solids;
        readonly SightBlockers sight;
        readonly GroundField field;
        /// <summary>
        /// Distance to the nearest track, sampled on a grid of (Cells + 1) by (Cells + 1) points,
        /// row by row along z. Read it through Track, which does the indexing.
        /// </summary>
        readonly float[] dist;
        readonly List<List<PosePath.Pose>> drives;
        /// <summary>
        /// A fixed seed gives the same scenery in each build. Each draw shifts the ones that
        /// follow, including those LevelProps makes for its rocks.
        /// </summary>
        readonly Random rng = new(28);
        /// <summary>
        /// Builders by tile key, made on first use by At and turned into objects by Emit.
        /// </summary>
        readonly Dictionary<(int, int), MeshBuilder> tiles = new();
        /// <summary>
        /// Water is kept out of the tiles because Emit gives its renderer a translucent colour,
        /// which the rest of the scenery must not get.
        /// </summary>
        readonly MeshBuilder glass = new();
        /// <summary>
        /// Circles on the ground plane, measured with height left out. Only Forest's tree grid asks
        /// about them, through InClearing.
        /// </summary>
        readonly List<(Vector3 centre, float radius)> clearings = new();
        /// <summary>
        /// Running number put into collider names, so that no two made by one Country share a name,
        /// scenery and levels alike.
        /// </summary>
        int solidsMade;

        public Country(Transform root, Transform solids, SightBlockers sight, GroundField field, float[] dist, List<List<PosePath.Pose>> drives)
        {
            this.root = root; this.solids = solids; this.sight = sight; this.field = field; this.dist = dist; this.drives = drives;
            // Places kept free of trees: the camp, the picnic ground, the pitches, the sawmill yard, the farm.
            foreach (var l in OffroadLevels.All) clearings.Add((BayPlan.ParsePose(l.plan.bay).at, 14f));
            clearings.Add((new Vector3(-200, 0, 182), 30f));
            clearings.Add((new Vector3(-205, 0, -150), 26f));
            // A circle of 70 m reaches the whole farm: the house at (124, 176) and the stable at
            // (176, 176) lie about 62 m from its centre, the silo 45 m, the barn about 37 m. Widen
            // or move it along with the buildings.
            clearings.Add((new Vector3(150, 0, 120), 70f));
        }

        // Scenery tiles: small enough that what lies behind the camera or in the haze is skipped.
        const float Tile = 100f;

        /// <summary>
        /// Gives the builder for the 100 m tile that holds p. The point (-204, 188) becomes (196,
        /// 588) after the shift and so tile (1, 5). Only the anchor point decides: what is built
        /// from it may reach over the tile's edge.
        /// </summary>
        MeshBuilder At(Vector3 p)
        {
            var k = ((int)MathF.Floor((p.X + 400) / Tile), (int)MathF.Floor((p.Z + 400) / Tile));
            if (!tiles.TryGetValue(k, out var b)) tiles[k] = b = new MeshBuilder();
            return b;
        }

        float H(float x, float z) => field.Height(x, z);
        /// <summary>
        /// Looks up the nearest grid sample with no blending, so the answer is only as fine as one
        /// cell. Points off the map are clamped and get the value at the edge.
        /// </summary>
        float Track(float x, float z)
        {
            int n = CountryMap.Cells + 1;
            int i = Math.Clamp((int)MathF.Round((x + CountryMap.Half) / CountryMap.Cell), 0, n - 1), j = Math.Clamp((int)MathF.Round((z + CountryMap.Half) / CountryMap.Cell), 0, n - 1);
            return dist[j * n + i];
        }

        /// <summary>True when a point stands at least <paramref name="clear"/> metres from the longest bus on every drive.</summary>
        bool Clear(Vector3 p, float clear)
        {
            // The grid lookup settles most of the work cheaply; only points near a track are
            // measured against the drives. The shortcut holds as long as no bus body, with the
            // grid's rounding added, reaches more than 6 m from the line the grid measures from.
            if (Track(p.X, p.Z) > clear + 6f) return true;
            foreach (var d in drives) if (BayBuilder.Clearance(d, p) < clear) return false;
            return true;
        }

        bool InClearing(Vector3 p)
        {
            foreach (var (c, r) in clearings) if (Vector3.DistanceSquared(new Vector3(p.X, 0, p.Z), c) < r * r) return true;
            return false;
        }

        /// <summary>
        /// Makes a box collider standing on the given point: the centre is raised by half the
        /// height, so size.Y = 1.2 at height 0 spans 0 to 1.2. Yaw is in degrees. The tag also
        /// begins the object's name, and without a parent the box goes under the country's solids.
        /// </summary>
        GameObject Solid(string tag, Vector3 at, Vector3 size, float yaw, Transform? parent = null)
        {
            var go = new GameObject(tag + "_" + solidsMade++, parent ?? solids);
            go.tag = tag;
            go.transform.position = at + new Vector3(0, size.Y / 2, 0);
            go.transform.yaw = yaw;
            go.AddComponent<BoxCollider>().size = size;
            return go;
        }

        // ---------- the ground ----------

        public void Ground()
        {
            // Low-poly terrain in 80 m tiles (each a mesh, so what is out of sight is skipped): 4 m facets, joined
            // into one 8 m facet where the ground is flat and of one colour there (the fields, the plain).
            int per = (int)(Chunk / Quad / 2);
            for (float cz = -CountryMap.Half; cz < CountryMap.Half; cz += Chunk)
                for (float cx = -CountryMap.Half; cx < CountryMap.Half; cx += Chunk)
                {
                    var b = new MeshBuilder();
                    for (int j = 0; j < per; j++)
                        for (int i = 0; i < per; i++)
                        {
                            float x0 = cx + i * 2 * Quad, z0 = cz + j * 2 * Quad;
                            // True when i + j is even, despite the name. It only chooses between
                            // full and slightly darker shade, so neighbouring cells stand apart.
                            bool odd = (i + j) % 2 == 0;
                            if (Joinable(x0, z0, odd, out var colour))
                            {
                                float x1 = x0 + 2 * Quad, z1 = z0 + 2 * Quad;
                                // The corners are ordered so that the right-hand normal points up;
                                // the other ground, track and water quads keep the same turn.
                                b.Quad(V(x0, z0), V(x0, z1), V(x1, z1), V(x1, z0), colour);
                                continue;
                            }
                            for (int dj = 0; dj < 2; dj++)
                                for (int di = 0; di < 2; di++)
                                {
                                    float qx = x0 + di * Quad, qz = z0 + dj * Quad, qx1 = qx + Quad, qz1 = qz + Quad;
                                    // The colour is taken at the middle of the 4 m facet, so a
                                    // surface's edge follows the facets and not its exact outline.
                                    b.Quad(V(qx, qz), V(qx, qz1), V(qx1, qz1), V(qx1, qz), Colour(qx + Quad / 2, qz + Quad / 2, (di + dj) % 2 == 0 ? odd : !odd));
                                }
                        }
                    Part(root, $"country_ground_{(int)cx}_{(int)cz}", b.Build($"country_ground_{(int)cx}_{(int)cz}"), false);
                }
        }

        /// <summary>Whether the 8 m cell at (x0, z0) is flat enough and of one colour, so one facet draws it.</summary>
        bool Joinable(float x0, float z0, bool odd, out Color colour)
        {
            // All four 4 m squares are compared with the same shade flag. With the alternating
            // flag of the split case they would differ by shade alone and nothing would ever join.
            colour = Colour(x0 + Quad / 2, z0 + Quad / 2, odd);
            for (int dj = 0; dj < 2; dj++)
                for (int di = 0; di < 2; di++)
                    if (!Colour(x0 + (di + 0.5f) * Quad, z0 + (dj + 0.5f) * Quad, odd).Equals(colour)) return false;
            float h00 = V(x0, z0).Y, h10 = V(x0 + 2 * Quad, z0).Y, h01 = V(x0, z0 + 2 * Quad).Y, h11 = V(x0 + 2 * Quad, z0 + 2 * Quad).Y;
            for (int dj = 0; dj <= 2; dj++)
                for (int di = 0; di <= 2; di++)
                {
                    float u = di / 2f, w = dj / 2f;
                    // Height at (u, w) on the surface blended from the four corners. With three
                    // corners at 0 and one at 0.4, the middle is expected at 0.1.
                    float plane = (h00 * (1 - u) + h10 * u) * (1 - w) + (h01 * (1 - u) + h11 * u) * w;
                    // The corners always match, so the edge midpoints and the centre decide. The 2
                    // cm limit also caps the gap where a joined cell meets a split one, because
                    // the midpoint of their shared edge is among the points tested.
                    if (MathF.Abs(V(x0 + di * Quad, z0 + dj * Quad).Y - plane) > 0.02f) return false;
                }
            return true;
        }

        /// <summary>
        /// A ground vertex as drawn. It follows the height field except at the bridge, where the
        /// height comes from Lay instead; the deck itself is drawn by Waters.
        /// </summary>
        Vector3 V(float x, float z) => new(x, CountryMap.OnBridge(x, z) ? CountryMap.Lay(x, z, 40f) : H(x, z), z);

        /// <summary>
        /// Chooses by surface first, then by the crop fields, then by a grass pattern; surfaces the
        /// switch does not name fall through to the last two. It uses no random draws, so the same
        /// place always gives the same colour, which Joinable depends on.
        /// </summary>
        Color Colour(float x, float z, bool odd)
        {
            var s = field.SurfaceAt(x, z);
            // Under the bridge the ground is painted as river bed, whatever surface the field
            // reports there for driving.
            if (CountryMap.OnBridge(x, z)) s = Surface.Water;
            float shade = odd ? 1f : 0.96f;
            switch (s)
            {
                case Surface.Road: return Asphalt;
                case Surface.Water: return Bed.Scale(shade);
                case Surface.Mud: return Mud.Scale(shade);
                case Surface.Dirt: return (CountryMap.InPit(x, z) || CountryMap.OnRamp(x, z) ? Gravel : CountryMap.InYard(x, z) ? Color.Hex("#b09472") : Dirt).Scale(shade);
            }
            // The same rectangle is written out in Forest, to keep trees and rocks off the crops,
            // and Farm's fences follow it 2 m further in. Change them together.
            if (x > 195f && z > -95f && z < 195f)
            {
                // Fields in strips, each its own crop.
                int strip = (int)MathF.Floor((z + 95f) / 24f);
                // Strips are 24 m deep, and past x = 260 the order moves on by one. At z = 10 the
                // strip is 105 / 24 = 4, so x = 200 gets crop 0 and x = 270 crop 1. Rows 3 m wide
                // alternate in brightness: 10 / 3 gives 3, which is odd, hence 0.93.
                return Crops[(strip + (x > 260f ? 1 : 0)) % Crops.Length].Scale(shade * (((int)(z / 3f) & 1) == 0 ? 1f : 0.93f));
            }
            // Two nested waves give a value from -1 to 1 that wanders without straight borders:
            // above 0.35 is meadow, below -0.4 dark grass, and between them plain grass.
            float n = MathF.Sin(x * 0.071f + MathF.Cos(z * 0.053f) * 3f);
            return (n > 0.35f ? Meadow : n < -0.4f ? GrassDark : Grass).Scale(shade);
        }

        public void Tracks()
        {
            // Smooth dirt strips over the facets along each drive, and wheel ruts in them.
            foreach (var d in drives)
                for (int i = 0; i + 2 < d.Count; i += 2)
                {
                    // Each strip runs from pose i to pose i + 2, both points moved 3 m forward
                    // along their own heading. A last pose with no partner two places on is left
                    // out.
                    var a = d[i].at + d[i].heading * 3f; var e = d[i + 2].at + d[i + 2].heading * 3f;
                    // The bridge, the river and the town road have their own surfaces, so no dirt
                    // is laid over them. Only the strip's first end is tested.
                    if (CountryMap.OnBridge(a.X, a.Z) || CountryMap.InRiver(a.X, a.Z) || MathF.Abs(a.Z - CountryMap.RoadZ) < CountryMap.RoadHalf) continue;
                    var mid = (a + e) / 2;
                    // Raised 5 cm so that the strip does not flicker against the ground facets
                    // beneath it.
                    mid.Y = H(mid.X, mid.Z) + 0.05f;
                    var dir = e - a; dir.Y = 0;
                    float len = dir.Length();
                    // Two poses at nearly the same spot give no direction, and the divisions by
                    // len below would turn into NaN.
                    if (len < 0.1f) continue;
                    float yaw = PosePath.YawOf(dir / len);
                    var surface = field.SurfaceAt(mid.X, mid.Z);
                    var b = At(mid);
                    // The extra 0.4 m makes each strip overlap its neighbours by about 0.2 m at
                    // either end, which closes the wedges that would open on bends.
                    Tilted(b, mid, 5.6f, len + 0.4f, yaw, surface == Surface.Mud ? Mud : CountryMap.InPit(mid.X, mid.Z) || CountryMap.OnRamp(mid.X, mid.Z) ? Gravel.Scale(0.95f) : DirtDark);
                    var right = PosePath.RightOf(dir / len);
                    foreach (var side in new[] { -1.05f, 1.05f })
                        Tilted(b, mid + right * side + new Vector3(0, 0.01f, 0), 0.5f, len + 0.4f, yaw, (surface == Surface.Mud ? Mud : Dirt).Scale(0.78f));
                }
        }

        /// <summary>A flat quad laid on the ground's slope: each corner at the ground's height.</summary>
        void Tilted(MeshBuilder b, Vector3 centre, float w, float l, float yaw, Color col)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // The caller's height above the ground at the centre is kept at each corner, so the
            // quad bends with the slope. On level ground the strips lie at 0.05 and the ruts at
            // 0.06.
            float lift = centre.Y - H(centre.X, centre.Z);
            Vector3 P(float x, float z)
            {
                var p = centre + Vector3.Transform(new Vector3(x * w / 2, 0, z * l / 2), q);
                p.Y = H(p.X, p.Z) + lift;
                return p;
            }
            b.Quad(P(-1, 1), P(1, 1), P(1, -1), P(-1, -1), col);
        }

        public void Waters()
        {
            // The still water of the river and the lake, a little clear so the bed shows at the ford.
            float y = CountryMap.WaterY;
            // Slices of 4 m follow the river's winding. Each one ends on the same two points the
            // next begins with, so no gap shows between them.
            for (float z = CountryMap.LakeZ - 4; z < CountryMap.Half; z += 4f)
            {
                float xa = CountryMap.RiverX(z), xb = CountryMap.RiverX(z + 4f);
                float w = CountryMap.RiverHalf + 1.2f;
                glass.Quad(new Vector3(xa - w, y, z), new Vector3(xb - w, y, z + 4f), new Vector3(xb + w, y, z + 4f), new Vector3(xa + w, y, z), Water);
            }
            // The lake reaches 1 m past LakeZ and the river starts 4 m before it, so the two
            // sheets overlap at the mouth.
            glass.Quad(new Vector3(-172, y, -CountryMap.Half), new Vector3(-172, y, CountryMap.LakeZ + 1), new Vector3(14, y, CountryMap.LakeZ + 1), new Vector3(14, y, -CountryMap.Half), Water);

            // The bridge: a timber deck on stone piers, with rails.
            float rx = CountryMap.RiverX(CountryMap.BridgeZ), z0 = CountryMap.BridgeZ;
            var bridge = At(new Vector3(rx, 0, z0));
            // One board per metre, each sloping from Deck(x) to Deck(x + 1), so the boards join up
            // over the ramps too. The 8 m beyond each bank carry the deck on to the approaches.
            for (float x = rx - CountryMap.RiverHalf - 8f; x < rx + CountryMap.RiverHalf + 8f; x += 1f)
            {
                float h0 = CountryMap.Deck(x), h1 = CountryMap.Deck(x + 1f);
                bridge.Quad(new Vector3(x, h0 + 0.06f, z0 - 4.2f), new Vector3(x, h0 + 0.06f, z0 + 4.2f), new Vector3(x + 1, h1 + 0.06f, z0 + 4.2f), new Vector3(x + 1, h1 + 0.06f, z0 - 4.2f), ((int)x & 1) == 0 ? Plank : Plank.Scale(0.9f));
            }
            foreach (var side in new[] { -1f, 1f })
            {
                float rz = z0 + side * 4.4f;
                for (float x = rx - CountryMap.RiverHalf - 2f; x <= rx + CountryMap.RiverHalf + 2f; x += 2.5f)
                    bridge.Box(new Vector3(x, CountryMap.BridgeDeck + 0.5f, rz), new Vector3(0.2f, 1f, 0.2f), Wood);
                bridge.Box(new Vector3(rx, CountryMap.BridgeDeck + 0.95f, rz), new Vector3(2 * CountryMap.RiverHalf + 4f, 0.14f, 0.16f), Wood);
                // One box per side stands 0.3 m outside the drawn rail and is what stops a bus;
                // the posts and rail have no colliders.
                Solid("bank", new Vector3(rx, CountryMap.BridgeDeck, rz + side * 0.3f), new Vector3(2 * CountryMap.RiverHalf + 4f, 1f, 0.4f), 0);
            }
            // Centred at -0.8 and 1.6 m high, so the piers span -1.6 to 0.
            foreach (var dx in new[] { -4f, 4f })
                bridge.Box(new Vector3(rx + dx, -0.8f, z0), new Vector3(1.4f, 1.6f, 8f), Stone);

            // The ford: stepping stones and marker posts on both banks.
            foreach (var side in new[] { -1f, 1f })
                for (int k = 0; k < 2; k++)
                {
                    // Four posts mark the corners of the ford: k chooses the edge along the river,
                    // side the bank. Each is white with a red band and has no collider, so a bus
                    // can brush through.
                    float z = CountryMap.FordZ + (k == 0 ? -1 : 1) * (CountryMap.FordHalf + 0.6f);
                    float x = CountryMap.RiverX(z) + side * (CountryMap.RiverHalf + 1f);
                    var b = At(new Vector3(x, 0, z));
                    b.Box(new Vector3(x, H(x, z) + 0.7f, z), new Vector3(0.25f, 1.4f, 0.25f), Color.White);
                    b.Box(new Vector3(x, H(x, z) + 1.2f, z), new Vector3(0.27f, 0.25f, 0.27f), Color.Hex("#d8342c"));
                }
        }

        /// <summary>Invisible edges the bus cannot pass: the river's banks (but at the bridge and the ford), the lake's shore, the quarry's rim.</summary>
        public void Edges()
        {
            for (float z = CountryMap.LakeZ; z < CountryMap.Half; z += 3f)
            {
                float zm = z + 1.5f;
                // Tested at the middle of each 3 m piece. The gaps at the bridge and the road are
                // 2 m wider than their half widths, so that a wall piece does not jut into the
                // way.
                if (MathF.Abs(zm - CountryMap.BridgeZ) < CountryMap.BridgeHalfWidth + 2f || CountryMap.InFord(zm) || MathF.Abs(zm - CountryMap.RoadZ) < CountryMap.RoadHalf + 2f) continue;
                float xa = CountryMap.RiverX(z), xb = CountryMap.RiverX(z + 3f);
                // Each piece is turned along the bank. A 3.3 m box covers a slanted 3 m step while
                // the river shifts sideways by no more than about 1.37 m, as 3.3² - 3² = 1.89. The
                // z part of 3 keeps Normalize from ever seeing a zero vector.
                float yaw = PosePath.YawOf(Vector3.Normalize(new Vector3(xb - xa, 0, 3f)));
                foreach (var side in new[] { -1f, 1f })
                    Solid("bank", new Vector3((xa + xb) / 2 + side * (CountryMap.RiverHalf + 0.8f), 0, zm), new Vector3(0.6f, 1.2f, 3.3f), yaw);
            }
            // 186 m centred on x = -79 spans -172 to 14, the same width as the lake's sheet in
            // Waters. Change both together.
            Solid("bank", new Vector3(-79f, 0, CountryMap.LakeZ + 1f), new Vector3(186f, 1.2f, 0.6f), 0);
            // The quarry's rim, open where the ramp comes down, and the ramp's cut sides.
            float zc = (CountryMap.PitZ0 + CountryMap.PitZ1) / 2, xc = (CountryMap.PitX0 + CountryMap.PitX1) / 2;
            // The rim boxes stand on the pit's floor and rise 6 m from there, since Solid counts
            // from the foot.
            Solid("bank", new Vector3(CountryMap.PitX0, CountryMap.PitFloor, zc), new Vector3(0.8f, 6f, CountryMap.PitZ1 - CountryMap.PitZ0), 0);
            Solid("bank", new Vector3(CountryMap.PitX1, CountryMap.PitFloor, zc), new Vector3(0.8f, 6f, CountryMap.PitZ1 - CountryMap.PitZ0), 0);
            Solid("bank", new Vector3(xc, CountryMap.PitFloor, CountryMap.PitZ0), new Vector3(CountryMap.PitX1 - CountryMap.PitX0, 6f, 0.8f), 0);
            // The ramp splits this side of the rim into two walls, and these are their lengths.
            // The ramp must lie within the pit's width, or a length would come out negative.
            float west = CountryMap.RampX0 - CountryMap.PitX0, east = CountryMap.PitX1 - CountryMap.RampX1;
            Solid("bank", new Vector3(CountryMap.PitX0 + west / 2, CountryMap.PitFloor, CountryMap.PitZ1), new Vector3(west, 6f, 0.8f), 0);
            Solid("bank", new Vector3(CountryMap.RampX1 + east / 2, CountryMap.PitFloor, CountryMap.PitZ1), new Vector3(east, 6f, 0.8f), 0);
            float rampLen = CountryMap.RampTop - CountryMap.PitZ1;
            foreach (var x in new[] { CountryMap.RampX0, CountryMap.RampX1 })
                Solid("bank", new Vector3(x, CountryMap.PitFloor, CountryMap.PitZ1 + rampLen / 2), new Vector3(0.8f, 6f, rampLen), 0);
        }

        // ---------- trees, rocks, logs ----------

        public void Forest()
        {
            // The forest: a jittered grid west of the river, thick but never on a track; lone trees and hedges elsewhere.
            for (float z = -CountryMap.Half + 4; z < CountryMap.Half - 4; z += 7.5f)
                for (float x = -CountryMap.Half + 4; x < CountryMap.Half - 4; x += 7.5f)
                {
                    // Each point moves by up to 2.5 m either way on a 7.5 m grid, so neighbours in
                    // a row stay at least 2.5 m apart.
                    var p = new Vector3(x + (float)(rng.NextDouble() - 0.5) * 5f, 0, z + (float)(rng.NextDouble() - 0.5) * 5f);
                    bool woods = p.X < CountryMap.RiverX(p.Z) - CountryMap.RiverHalf - 6f && p.Z > CountryMap.LakeZ + 6f && p.Z < CountryMap.RoadZ - 12f;
                    // In the woods the && stops before the draw, so the number of draws depends on
                    // the place. Altering the test for woods therefore shifts the whole sequence
                    // after it.
                    bool lone = !woods && rng.NextDouble() < 0.05;
                    double roll = rng.NextDouble();
                    if (!woods && !lone) continue;
                    if (CountryMap.InRiver(p.X, p.Z) || CountryMap.InLake(p.X, p.Z) || CountryMap.InPit(p.X, p.Z) || CountryMap.OnRamp(p.X, p.Z)) continue;
                    if (MathF.Abs(p.Z - CountryMap.RoadZ) < 12f || (p.X > 195f && p.Z > -95f && p.Z < 195f)) continue;
                    if (MathF.Abs(p.X - CountryMap.RiverX(p.Z)) < CountryMap.RiverHalf + 4f) continue;
                    // The test against the drives comes last because it costs the most; the simple
                    // area checks have already thrown out many points.
                    if (InClearing(p) || !Clear(p, 1.4f)) continue;
                    float s = 0.85f + (float)rng.NextDouble() * 0.5f;
                    // Woods are about 55 percent pines; lone trees are always broadleaved.
                    if (woods && roll < 0.55) Pine(p, s); else Tree(p, s);
                }
            // Rocks and fallen logs about the woods and the meadows, clear of the tracks.
            for (int k = 0; k < 160; k++)
            {
                // A place that fails the checks is not tried again, so 160 is the upper limit and
                // not the count. Even turns make rocks and odd ones logs.
                var p = new Vector3((float)(rng.NextDouble() * 2 - 1) * 300f, 0, (float)(rng.NextDouble() * 2 - 1) * 300f);
                if (CountryMap.InRiver(p.X, p.Z) || CountryMap.InLake(p.X, p.Z) || MathF.Abs(p.Z - CountryMap.RoadZ) < 10f || (p.X > 195f && p.Z > -95f && p.Z < 195f)) continue;
                if (!Clear(p, 3f)) continue;
                // With a null level, rocks and logs are drawn without a collider. The 3 m kept
                // from the drives is what stops a bus from meeting them.
                if (k % 2 == 0) Rock(At(p), p, 0.6f + (float)rng.NextDouble() * 0.9f, null);
                else Log(At(p), p, (float)rng.NextDouble() * 180f, 3f + (float)rng.NextDouble() * 2f, null);
            }
        }

        void Tree(Vector3 p, float s)
        {
            var b = At(p);
            // The foot is sunk 10 cm so that no gap shows under the trunk on a slope.
            var at = new Vector3(p.X, H(p.X, p.Z) - 0.1f, p.Z);
            b.Cylinder(at, 0.2f * s, 2.8f * s, Trunk, 5, 0.14f * s);
            var leaf = Leaves[rng.Next(Leaves.Length)];
            Shapes.Blob(b, at + new Vector3(0, 4.0f * s, 0), new Vector3(2.2f, 2f, 2.2f) * s, leaf, 6, 3);
            Shapes.Blob(b, at + new Vector3(0.6f * s, 5.1f * s, 0.3f * s), new Vector3(1.4f, 1.3f, 1.4f) * s, leaf.Scale(1.1f), 5, 2);
            Planted(at, s, 4.3f);
        }

        void Pine(Vector3 p, float s)
        {
            var b = At(p);
            var at = new Vector3(p.X, H(p.X, p.Z) - 0.1f, p.Z);
            b.Cylinder(at, 0.22f * s, 1.6f * s, Trunk, 5);
            var leaf = Color.Hex("#3d6e3a").Scale(0.9f + (float)rng.NextDouble() * 0.25f);
            // Two cones, since the top radius is 0. At scale 1 the lower runs from 1.3 to 4.5 m
            // and the upper from 3.4 to 6.4 m, so they overlap and the trunk stays hidden between
            // them.
            b.Cylinder(at + new Vector3(0, 1.3f * s, 0), 2.2f * s, 3.2f * s, leaf, 6, 0);
            b.Cylinder(at + new Vector3(0, 3.4f * s, 0), 1.6f * s, 3.0f * s, leaf.Scale(1.1f), 5, 0);
            Planted(at, s, 3.6f);
        }

        void Planted(Vector3 at, float s, float crown)
        {
            // Only a tree near a track can be met: the rest need no collider.
            if (Track(at.X, at.Z) > 18f) return;
            Solid("tree", at, new Vector3(0.5f, 2.6f, 0.5f) * s, 0);
            // The blocked view is the crown only. For a Tree at scale 1 the box spans 4.3 ± 1.8,
            // or 2.5 to 6.1 m, which leaves the view under the branches open.
            sight.Add(at + new Vector3(0, crown * s, 0), new Vector3(3.8f, 3.6f, 3.8f) * s);
        }

        void Rock(MeshBuilder b, Vector3 p, float s, Transform? level)
        {
            var at = new Vector3(p.X, H(p.X, p.Z), p.Z);
            Shapes.Blob(b, at + new Vector3(0, 0.25f * s, 0), new Vector3(1.1f, 0.8f, 0.9f) * s, (rng.Next(2) == 0 ? Stone : StoneDark), 6, 3, at.Y - 0.2f);
            // The collider is made only for a level's rock and hangs under that level; it is a
            // plain box that ignores the blob's rounding.
            if (level != null) Solid("rock", at, new Vector3(1.8f, 1.2f, 1.5f) * s, 0, level);
        }

        void Log(MeshBuilder b, Vector3 p, float yaw, float length, Transform? level)
        {
            var at = new Vector3(p.X, H(p.X, p.Z), p.Z);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            var along = Vector3.Transform(Vector3.UnitZ, q);
            var side = Vector3.Transform(Vector3.UnitX, q);
            const int sides = 6;
            float r = 0.32f;
            // The axis lies one radius above the ground at the log's middle, so the log rests
            // there. Both ends get that same height: it does not tilt with the slope.
            var a0 = at - along * (length / 2) + Vector3.UnitY * r; var a1 = at + along * (length / 2) + Vector3.UnitY * r;
            for (int k = 0; k < sides; k++)
            {
                float t0 = k * MathF.Tau / sides, t1 = (k + 1) * MathF.Tau / sides;
                var o0 = (side * MathF.Cos(t0) + Vector3.UnitY * MathF.Sin(t0)) * r; var o1 = (side * MathF.Cos(t1) + Vector3.UnitY * MathF.Sin(t1)) * r;
                b.Quad(a0 + o0, a1 + o0, a1 + o1, a0 + o1, Bark.Scale(0.85f + 0.15f * MathF.Abs(MathF.Sin(t0 + 0.5f))));
                // The end caps are fans round the axis, wound in opposite directions so that each
                // faces outward.
                b.Triangle(a1, a1 + o1, a1 + o0, Cut);
                b.Triangle(a0, a0 + o0, a0 + o1, Cut);
            }
            if (level != null) Solid("log", at, new Vector3(0.7f, 0.7f, length), yaw, level);
        }

        // ---------- places ----------

        public void Farm()
        {
            // The farmhouse, the barn that level 7 drives into, the silo, hay bales and the fields' fences.
            House(new Vector3(124, 0, 176), 90f);
            // A stable and a cart across the yard from the house; the yard's fence round the back.
            var stable = new Vector3(176, 0, 176);
            var sb = At(stable);
            // The stable's heights count from Y = 0, while the barn's below start from the
            // ground's height. Moving the stable to raised ground means adding H here.
            sb.Box(new Vector3(stable.X, 1.6f, stable.Z), new Vector3(6f, 3.2f, 14f), Color.Hex("#9a6b40"));
            Roofed(sb, new Vector3(stable.X, 3.2f, stable.Z), 6.4f, 14.4f, Roof);
            Solid("bank", stable, new Vector3(6f, 3.2f, 14f), 0);
            sight.Add(new Vector3(stable.X, 2.5f, stable.Z), new Vector3(7f, 5f, 15f));
            var cart = new Vector3(140, 0, 190);
            if (Clear(cart, 2f))
            {
                sb.Box(cart + new Vector3(0, 1f, 0), new Vector3(2f, 0.6f, 3.2f), Wood);
                foreach (var dz in new[] { -1f, 1f }) sb.Box(cart + new Vector3(0, 0.5f, dz), new Vector3(2.3f, 1f, 0.2f), Color.Hex("#3b3b3b"));
                Solid("bank", cart, new Vector3(2.3f, 1.3f, 3.2f), 0);
            }
            FenceLine(new Vector3(132, 0, 158), new Vector3(168, 0, 158), null);
            var barn = new Vector3(169, 0, 88.5f);
            var b = At(barn);
            float y = H(barn.X, barn.Z);
            // The side blocks cover 5 to 10 m from the middle, which leaves a lane 10 m wide. It
            // is open towards lower z and closed at the far end by the block in the next lines.
            b.Box(new Vector3(barn.X - 7.5f, y + 3.5f, barn.Z), new Vector3(5f, 7f, 18f), Red);
            b.Box(new Vector3(barn.X + 7.5f, y + 3.5f, barn.Z), new Vector3(5f, 7f, 18f), Red);
            b.Box(new Vector3(barn.X, y + 3.5f, barn.Z + 8f), new Vector3(20f, 7f, 2f), Red);
            Roofed(b, new Vector3(barn.X, y + 7f, barn.Z), 21f, 19f, Roof);
            // The beam over the entrance spans 5.4 to 7 m, so 5.4 m is the clear height. It has no
            // collider.
            b.Box(new Vector3(barn.X, y + 6.2f, barn.Z - 8.9f), new Vector3(10f, 1.6f, 0.3f), Red);
            foreach (var dx in new[] { -10f, 10f })
                Solid("bank", new Vector3(barn.X + dx * 0.75f, y, barn.Z), new Vector3(5f, 7f, 18f), 0);
            Solid("bank", new Vector3(barn.X, y, barn.Z + 8f), new Vector3(20f, 7f, 2f), 0);
            // For the view the barn counts as one closed block, open lane included, whereas the
            // colliders above leave the lane free.
            sight.Add(new Vector3(barn.X, y + 4f, barn.Z), new Vector3(20f, 8f, 18f));
            var silo = new Vector3(195, 0, 120);
            At(silo).Cylinder(new Vector3(silo.X, H(silo.X, silo.Z), silo.Z), 3f, 12f, Color.Hex("#c9ccd0"), 10);
            At(silo).Cylinder(new Vector3(silo.X, H(silo.X, silo.Z) + 12f, silo.Z), 3.1f, 2f, Color.Hex("#8e959c"), 10, 0.3f);
            Solid("bank", silo, new Vector3(6f, 12f, 6f), 0);
            for (int k = 0; k < 7; k++)
            {
                // Bales stand in two staggered rows, and one that would crowd a drive is left out.
                // They have no collider.
                var p = new Vector3(120 + k * 4.5f, 0, 122 + (k % 2) * 3f);
                if (!Clear(p, 2f)) continue;
                At(p).Cylinder(new Vector3(p.X, H(p.X, p.Z), p.Z), 0.9f, 1.3f, Color.Hex("#d9bf6a"), 8);
            }
            // Fences round the fields: rails on posts, solid where a bus could reach them.
            FenceLine(new Vector3(197, 0, -95), new Vector3(197, 0, 195), null);
            FenceLine(new Vector3(197, 0, -95), new Vector3(318, 0, -95), null);
            FenceLine(new Vector3(197, 0, 195), new Vector3(318, 0, 195), null);
        }

        void House(Vector3 p, float yaw)
        {
            var b = At(p);
            float y = H(p.X, p.Z);
            // Only the walls turn with yaw. The roof, collider and sight box are fixed at 9 m or
            // so along x and 12 m along z, which fits a 12 by 9 body turned by 90 degrees, the
            // value Farm passes.
            b.Box(new Vector3(p.X, y + 2.6f, p.Z), new Vector3(12f, 5.2f, 9f), Color.Hex("#ece3cf"), yaw);
            Roofed(b, new Vector3(p.X, y + 5.2f, p.Z), 9.6f, 12.6f, Color.Hex("#8d4a3a"));
            b.Box(new Vector3(p.X + 2.5f, y + 6.5f, p.Z + 2f), new Vector3(0.8f, 2.5f, 0.8f), Color.Hex("#8d6e5a"));
            Solid("bank", new Vector3(p.X, y, p.Z), new Vector3(9f, 5f, 12f), 0);
            sight.Add(new Vector3(p.X, y + 3f, p.Z), new Vector3(10f, 7f, 13f));
        }

        /// <summary>A pitched roof over a box, ridge along z.</summary>
        static void Roofed(MeshBuilder b, Vector3 eaves, float width, float length, Color col)
        {
            // The roof overhangs by 0.4 m all round and rises by 0.32 of the width: for the barn's
            // 21 m that is 6.72 m. The eaves point must be the middle of the wall tops.
            float hw = width / 2 + 0.4f, hl = length / 2 + 0.4f, rise = width * 0.32f;
            var ridge0 = eaves + new Vector3(0, rise, -hl); var ridge1 = eaves + new Vector3(0, rise, hl);
            b.Quad(eaves + new Vector3(-hw, 0, -hl), eaves + new Vector3(-hw, 0, hl), ridge1, ridge0, col);
            b.Quad(eaves + new Vector3(hw, 0, hl), eaves + new Vector3(hw, 0, -hl), ridge0, ridge1, col.Scale(0.85f));
            b.Triangle(eaves + new Vector3(-hw, 0, -hl), ridge0, eaves + new Vector3(hw, 0, -hl), col.Scale(0.7f));
            b.Triangle(eaves + new Vector3(hw, 0, hl), ridge1, eaves + new Vector3(-hw, 0, hl), col.Scale(0.7f));
        }

        /// <summary>A post-and-rail fence from a to e; solid (tag "fence") in a level, or for the scenery where near a track.</summary>
        void FenceLine(Vector3 a, Vector3 e, Transform? level)
        {
            // Length and direction are taken on the flat. The two ends must differ in plan, since
            // a zero length would make the direction NaN.
            var d = e - a; d.Y = 0;
            float len = d.Length();
            var dir = d / len;
            // The spans are stretched to fit exactly. A 36 m fence gives 14.4, so 14 spans of
            // about 2.57 m and 15 posts; a very short one still gets one span.
            int n = Math.Max(1, (int)MathF.Round(len / 2.5f));
            // The whole fence goes into the tile of its first end, so a 290 m fence stretches that
            // one mesh far past its tile.
            var b = At(a);
            for (int k = 0; k <= n; k++)
            {
                var p = a + dir * (len * k / n);
                float y = H(p.X, p.Z);
                b.Box(new Vector3(p.X, y + 0.6f, p.Z), new Vector3(0.18f, 1.2f, 0.18f), Wood);
                if (k == n) break;
                var q = a + dir * (len * (k + 0.5f) / n);
                float yq = H(q.X, q.Z);
                float yaw = PosePath.YawOf(dir);
                // Rails are level and take the ground's height at mid-span, so on a slope they
                // step from post to post.
                b.Box(new Vector3(q.X, yq + 0.95f, q.Z), new Vector3(0.08f, 0.14f, len / n), Plank, yaw);
                b.Box(new Vector3(q.X, yq + 0.55f, q.Z), new Vector3(0.08f, 0.14f, len / n), Plank, yaw);
                // Colliders are made only when a level is given, one per span. Fences drawn with
                // null, such as those round the fields, do not stop anything.
                if (level != null) Solid("fence", new Vector3(q.X, yq, q.Z), new Vector3(0.25f, 1.2f, len / n), yaw, level);
            }
        }

        public void Camp()
        {
            // Tents round a fire ring, a caravan and picnic tables near the camp's pitches.
            var centre = new Vector3(-204, 0, 188);
            var colours = new[] { Color.Hex("#e67e22"), Color.Hex("#2e86c1"), Color.Hex("#27ae60"), Color.Hex("#c0392b") };
            for (int k = 0; k < 4; k++)
            {
                // Angles of 0.4, 1.7, 3.0 and 4.3 radians on an oval of 11 by 9 m. Multiplying by
                // 57 below turns them into rough degrees, and the tent and its collider get the
                // same yaw so that they line up.
                float a = k * 1.3f + 0.4f;
                var p = centre + new Vector3(MathF.Cos(a) * 11f, 0, MathF.Sin(a) * 9f);
                if (!Clear(p, 2.5f)) continue;
                Tent(At(p), p, colours[k], a * 57f);
                Solid("bank", p, new Vector3(2.6f, 1.6f, 3f), a * 57f);
            }
            var fire = At(centre);
            float y = H(centre.X, centre.Z);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8;
                fire.Box(new Vector3(centre.X + MathF.Cos(a) * 1f, y + 0.12f, centre.Z + MathF.Sin(a) * 1f), new Vector3(0.35f, 0.25f, 0.35f), Stone);
            }
            fire.Cylinder(new Vector3(centre.X, y, centre.Z), 0.4f, 0.5f, Color.Hex("#ff9d2e"), 5, 0f);
            foreach (var p in new[] { new Vector3(-112, 0, 168), new Vector3(-120, 0, 144), new Vector3(-198, 0, 166) })
                if (Clear(p, 2f)) Table(At(p), p);
            var caravan = new Vector3(-232, 0, -30);
            if (Clear(caravan, 2f))
            {
                var b = At(caravan);
                float cy = H(caravan.X, caravan.Z);
                b.Box(new Vector3(caravan.X, cy + 1.6f, caravan.Z), new Vector3(2.4f, 2.4f, 6f), Color.Hex("#f0efe9"), 0, Color.Hex("#d9d9d9"));
                b.Box(new Vector3(caravan.X, cy + 1.5f, caravan.Z), new Vector3(2.45f, 0.3f, 6.05f), Color.Hex("#2e86c1"));
                Solid("bank", caravan, new Vector3(2.4f, 2.8f, 6f), 0);
            }
        }

        static void Tent(MeshBuilder b, Vector3 p, Color col, float yaw)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // Maps the tent's own axes to the world: ridge along z, 1.6 m high. Heights start from
            // p.Y, which Camp leaves at 0. The 2.6 by 3 m outline matches the collider made beside
            // the call.
            Vector3 P(float x, float y, float z) => p + Vector3.Transform(new Vector3(x, y, z), q);
            b.Quad(P(-1.3f, 0, -1.5f), P(-1.3f, 0, 1.5f), P(0, 1.6f, 1.5f), P(0, 1.6f, -1.5f), col);
            b.Quad(P(1.3f, 0, 1.5f), P(1.3f, 0, -1.5f), P(0, 1.6f, -1.5f), P(0, 1.6f, 1.5f), col.Scale(0.8f));
            b.Triangle(P(-1.3f, 0, 1.5f), P(1.3f, 0, 1.5f), P(0, 1.6f, 1.5f), col.Scale(0.9f));
            b.Triangle(P(1.3f, 0, -1.5f), P(-1.3f, 0, -1.5f), P(0, 1.6f, -1.5f), col.Scale(0.7f));
        }

        void Table(MeshBuilder b, Vector3 p)
        {
            float y = H(p.X, p.Z);
            b.Box(new Vector3(p.X, y + 0.75f, p.Z), new Vector3(1.8f, 0.08f, 0.8f), Plank);
            foreach (var dz in new[] { -0.7f, 0.7f }) b.Box(new Vector3(p.X, y + 0.45f, p.Z + dz), new Vector3(1.8f, 0.06f, 0.3f), Wood);
            foreach (var dx in new[] { -0.75f, 0.75f }) b.Box(new Vector3(p.X + dx, y + 0.37f, p.Z), new Vector3(0.1f, 0.75f, 1.5f), Wood);
        }

        public void Quarry()
        {
            // Grey faces round the pit, heaps of gravel and the hopper over the loading bay, on legs.
            float x0 = CountryMap.PitX0, x1 = CountryMap.PitX1, z0 = CountryMap.PitZ0, z1 = CountryMap.PitZ1, f = CountryMap.PitFloor;
            var b = At(new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2));
            for (float x = x0; x < x1; x += 5f)
            {
                b.Box(new Vector3(x + 2.5f, f + 2f, z0 - 0.6f), new Vector3(5.2f, 4.4f, 1.2f), ((int)x / 5 & 1) == 0 ? Stone : StoneDark);
                // A block is drawn only if it lies wholly to one side of the ramp, so the opening
                // can be wider than the ramp when its edges fall between the 5 m steps.
                if (x + 5 <= CountryMap.RampX0 || x >= CountryMap.RampX1)
                    b.Box(new Vector3(x + 2.5f, f + 2f, z1 + 0.6f), new Vector3(5.2f, 4.4f, 1.2f), ((int)x / 5 & 1) == 0 ? StoneDark : Stone);
            }
            for (float z = z0; z < z1; z += 5f)
                foreach (var x in new[] { x0 - 0.6f, x1 + 0.6f })
                    b.Box(new Vector3(x, f + 2f, z + 2.5f), new Vector3(1.2f, 4.4f, 5.2f), ((int)z / 5 & 1) == 0 ? Stone : StoneDark);
            foreach (var x in new[] { CountryMap.RampX0 - 0.6f, CountryMap.RampX1 + 0.6f })
                for (float z = z1; z < CountryMap.RampTop; z += 3f)
                {
                    // The top stays at 0.4 while the bottom follows the ramp 0.3 m below its
                    // surface. With the ramp at -2 the block is 2.7 m high and centred at -0.95.
                    // The height is read 1 m inside the ramp, since beside it the field may give
                    // the ground above.
                    float top = 0.4f, bottom = H(CountryMap.RampX0 + 1, z + 1.5f) - 0.3f;
                    b.Box(new Vector3(x, (top + bottom) / 2, z + 1.5f), new Vector3(1.2f, top - bottom, 3.2f), Stone);
                }
            foreach (var p in new[] { new Vector3(95, 0, -190), new Vector3(105, 0, -150), new Vector3(80, 0, -200) })
            {
                if (!Clear(p, 3f)) continue;
                b.Cylinder(new Vector3(p.X, f, p.Z), 5f, 3.5f, Gravel.Scale(0.9f), 8, 0.6f);
                Solid("bank", new Vector3(p.X, f, p.Z), new Vector3(7f, 3f, 7f), 0);
            }
            // The loading hopper stands behind the wall at the end of level 6's bay, its chute reaching over the tail.
            var bayPose = BayPlan.ParsePose(OffroadLevels.All[5].plan.bay);
            // Starts from the bay's pose, goes back half the bay's length and then 4.5 m more, so
            // the hopper follows the bay if the level's plan is changed.
            var centre = bayPose.at - bayPose.heading * (OffroadLevels.All[5].plan.bayLength / 2 + 4.5f);
            var across = PosePath.RightOf(bayPose.heading);
            var hop = At(centre);
            foreach (var da in new[] { -2.5f, 2.5f })
                foreach (var dc in new[] { -3f, 3f })
                {
                    // Placed with the bay's own directions, so the four legs turn with it. Their
                    // boxes and colliders are not rotated themselves, which hardly shows on posts
                    // this thin.
                    var leg = centre + bayPose.heading * da + across * dc + new Vector3(0, f, 0);
                    hop.Box(leg + new Vector3(0, 3.5f, 0), new Vector3(0.35f, 7f, 0.35f), Color.Hex("#f2c12e"));
                    Solid("bank", leg, new Vector3(0.4f, 7f, 0.4f), 0);
                }
            float yaw = PosePath.YawOf(bayPose.heading);
            hop.Box(centre + new Vector3(0, f + 8f, 0), new Vector3(7f, 2.2f, 6f), Color.Hex("#5d646b"), yaw);
            // The chute is 4 m long and centred 4.2 m forward, so it ends 6.2 m from the hopper's
            // middle, 1.7 m past the end of the bay. Its underside is at floor height + 6.35.
            hop.Box(centre + bayPose.heading * 4.2f + new Vector3(0, f + 6.6f, 0), new Vector3(1.4f, 0.5f, 4f), Color.Hex("#4a5056"), yaw);
        }

        public void Ferry()
        {
            // The slipway down to the lake and the ferry waiting at its end.
            var bay = BayPlan.ParsePose(OffroadLevels.All[8].plan.bay).at;
            var b = At(bay);
            b.Flat(new Vector3(bay.X, 0.04f, bay.Z - 4f), 8f, 30f, Color.Hex("#a9a59c"));
            // The hull is 20 m long and centred 12 m into the lake, so it ends 2 m short of LakeZ.
            // The loading flap reaches 11 m from the centre and closes that to 1 m.
            var boat = new Vector3(bay.X, CountryMap.WaterY, CountryMap.LakeZ - 12f);
            b.Box(boat + new Vector3(0, 0.4f, 0), new Vector3(12f, 1.4f, 20f), Color.Hex("#f0efe9"), 0, Color.Hex("#6b6b6b"));
            b.Box(boat + new Vector3(0, 0.2f, 0), new Vector3(12.1f, 0.5f, 20.1f), Color.Hex("#c0392b"));
            b.Box(boat + new Vector3(4.5f, 2.4f, -4f), new Vector3(2.5f, 2.6f, 4f), Color.Hex("#f0efe9"), 0, Color.Hex("#2e86c1"));
            b.Box(boat + new Vector3(0, 1.2f, 10.3f), new Vector3(8f, 0.3f, 1.4f), Color.Hex("#5d646b"));
            foreach (var dx in new[] { -5f, 5f })
            {
                var p = new Vector3(bay.X + dx, 0, CountryMap.LakeZ + 2f);
                b.Box(p + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1f, 0.5f), Color.Hex("#f2c12e"));
            }
        }

        public void Sawmill()
        {
            // An open shed at the end of the log lane, stacks of sawn timber beside it.
            var bay = BayPlan.ParsePose(OffroadLevels.All[7].plan.bay).at;
            var shed = new Vector3(bay.X - 14f, 0, bay.Z);
            var b = At(shed);
            float y = H(shed.X, shed.Z);
            foreach (var dz in new[] { -5f, 5f })
                foreach (var dx in new[] { -4f, 4f })
                    b.Box(new Vector3(shed.X + dx, y + 2.5f, shed.Z + dz), new Vector3(0.3f, 5f, 0.3f), Wood);
            Roofed(b, new Vector3(shed.X, y + 5f, shed.Z), 9f, 11f, Roof);
            // A single box fills the shed, although only posts and a roof are drawn: a bus cannot
            // drive in under it.
            Solid("bank", shed, new Vector3(8.5f, 5f, 10.5f), 0);
            for (int k = 0; k < 3; k++)
            {
                var p = new Vector3(shed.X + (k - 1) * 3f, 0, shed.Z + 10f);
                if (!Clear(p, 2f)) continue;
                b.Box(new Vector3(p.X, H(p.X, p.Z) + 0.6f, p.Z), new Vector3(2f, 1.2f, 4f), Cut.Scale(0.9f));
            }
        }

        public void TownEdge()
        {
            // The town road and, beyond it, the first streets of the city.
            for (float x = -CountryMap.Half; x < CountryMap.Half; x += 40f)
            {
                // The road is cut into 40 m pieces, each put into the tile under its middle, so
                // that far stretches can be skipped when drawing.
                var bx = At(new Vector3(x + 20f, 0, CountryMap.RoadZ));
                bx.Flat(new Vector3(x + 20f, 0.04f, CountryMap.RoadZ), 40f, 2 * CountryMap.RoadHalf, Asphalt);
                // Dashes of 4 m with 4 m gaps: the centre at k + 2 makes each cover k to k + 4.
                // They lie 2 cm above the asphalt so that the two do not flicker.
                for (float k = 0; k < 40f; k += 8f) bx.Flat(new Vector3(x + k + 2f, 0.06f, CountryMap.RoadZ), 4f, 0.2f, Line);
                bx.Flat(new Vector3(x + 20f, 0.06f, CountryMap.RoadZ - CountryMap.RoadHalf + 0.3f), 40f, 0.15f, Line);
            }
            var walls = new[] { Color.Hex("#b5654a"), Color.Hex("#d9c7a0"), Color.Hex("#ece3cf"), Color.Hex("#9ea5ab"), Color.Hex("#c97f55"), Color.Hex("#a7b8c9") };
            for (float x = -CountryMap.Half; x < CountryMap.Half; x += 16f)
            {
                float h = 6f + (float)rng.NextDouble() * 16f;
                float z = CountryMap.RoadZ + 24f + (float)rng.NextDouble() * 10f;
                var b = At(new Vector3(x, 0, z));
                var col = walls[rng.Next(walls.Length)];
                // Each house takes x + 1 to x + 13 of its 16 m plot, which leaves 4 m between
                // neighbours.
                b.Box(new Vector3(x + 7f, h / 2, z + 7f), new Vector3(12f, h, 12f), col, 0, Color.Hex("#6b6b6b"));
                // Window bands on the face towards the road, one each 3 m up to 1 m below the top:
                // a 6 m house gets one, a 22 m house seven.
                for (float wy = 2f; wy < h - 1f; wy += 3f)
                    b.Box(new Vector3(x + 7f, wy, z + 0.95f), new Vector3(10f, 1.1f, 0.1f), Color.Hex("#34475e"));
            }
            // Hedges along the road's north side, broken where the tracks leave it.
            for (float x = -CountryMap.Half; x < CountryMap.Half; x += 3f)
            {
                var p = new Vector3(x, 0, CountryMap.RoadZ - CountryMap.RoadHalf - 2.5f);
                if (!Clear(p, 2.5f)) continue;
                // The & 3 keeps the index within 0 to 3 for negative x too, where % would give a
                // negative one: x = -9 gives -3, and -3 & 3 is 1.
                Shapes.Blob(At(p), p + new Vector3(0, 0.4f, 0), new Vector3(1.8f, 1.1f, 1.4f), Leaves[(int)(x / 3) & 3].Scale(0.9f), 5, 2, -0.1f);
            }
        }

        // ---------- a level's own things ----------

        public void LevelProps(GameObject lv, OffroadLevel level, List<PosePath.Pose> poses)
        {
            var b = new MeshBuilder();
            foreach (var line in level.country)
            {
                // A line reads: kind, start, end, clearance, with start and end in metres along
                // the drive. Bump and mud lines make no props and are passed over; any other line
                // needs all four words, or the indexing below throws.
                var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w[0] is "bump" or "mud") continue;
                float s0 = F(w[1]), s1 = F(w[2]), clear = F(w[3]);
                // The 0.01 lets the last step through despite rounding. "rocks 20 32 1" tries 20,
                // 24, 28 and 32 on both sides, so it makes at most eight rocks.
                for (float s = s0; s <= s1 + 0.01f; s += w[0] == "fence" ? 10f : 4f)
                    foreach (var side in new[] { -1, 1 })
                    {
                        switch (w[0])
                        {
                            case "rocks":
                                // Beside measures to the rock's middle, so 0.9 m is added for its
                                // body: a 0.9 scale rock has a collider 1.62 m wide, 0.81 m from
                                // the middle to the side.
                                if (Beside(poses, s, side, clear + 0.9f) is { } r) Rock(b, r, 0.9f, lv.transform);
                                break;
                            case "logs":
                            {
                                // Metres serve directly as an index, which holds because the poses
                                // are taken as 1 m apart. The clamp covers a line that runs past
                                // the end of the drive.
                                int i = Math.Clamp((int)s, 0, poses.Count - 1);
                                if (Beside(poses, s, side, clear + 0.5f, 2.8f) is { } p) Log(b, p, PosePath.YawOf(poses[i].heading), 2.8f, lv.transform);
                                break;
                            }
                            case "fence":
                            {
                                // A panel needs room at both of its ends, or it is left out.
                                // Panels start each 10 m up to the line's end, so "fence 0 20"
                                // begins them at 0, 10 and 20 and the last one finishes at 30.
                                if (Beside(poses, s, side, clear + 0.15f) is { } a && Beside(poses, MathF.Min(s + 10f, s1 + 10f), side, clear + 0.15f) is { } e)
                                    FenceLineInto(b, a, e, lv.transform);
                                break;
                            }
                            // A misspelt kind stops the build and names the level and the line,
                            // instead of quietly leaving the prop out.
                            default: throw new FormatException($"offroad level {level.plan.number}: unknown prop '{line}'");
                        }
                    }
            }
            if (b.VertexCount > 0) Part(lv, "country_props", b.Build("offroad_country_" + level.plan.number), false);
        }

        /// <summary>
        /// Draws like FenceLine, but into the level's builder and with one collider for the whole
        /// panel. Panels under 0.5 m are dropped, which also keeps the division by len away from
        /// zero.
        /// </summary>
        void FenceLineInto(MeshBuilder b, Vector3 a, Vector3 e, Transform level)
        {
            var d = e - a; d.Y = 0;
            float len = d.Length();
            if (len < 0.5f) return;
            var dir = d / len;
            int n = Math.Max(1, (int)MathF.Round(len / 2.5f));
            float yaw = PosePath.YawOf(dir);
            for (int k = 0; k <= n; k++)
            {
                var p = a + dir * (len * k / n);
                b.Box(new Vector3(p.X, H(p.X, p.Z) + 0.6f, p.Z), new Vector3(0.18f, 1.2f, 0.18f), Wood);
                if (k == n) break;
                var q = a + dir * (len * (k + 0.5f) / n);
                float yq = H(q.X, q.Z);
                b.Box(new Vector3(q.X, yq + 0.95f, q.Z), new Vector3(0.08f, 0.14f, len / n), Plank, yaw);
                b.Box(new Vector3(q.X, yq + 0.55f, q.Z), new Vector3(0.08f, 0.14f, len / n), Plank, yaw);
            }
            // The single box stands level at the ground's height in the panel's middle and does
            // not follow the posts up or down a slope.
            Solid("fence", new Vector3((a.X + e.X) / 2, H((a.X + e.X) / 2, (a.Z + e.Z) / 2), (a.Z + e.Z) / 2), new Vector3(0.25f, 1.2f, len), yaw, level);
        }

        /// <summary>The nearest point beside the drive at s metres along it that keeps <paramref name="clear"/> metres from the longest bus on it.</summary>
        static Vector3? Beside(List<PosePath.Pose> poses, float s, int side, float clear, float length = 0)
        {
            // Against the whole drive, not only its stretch nearby: a bus backing round later must miss it too.
            int i = Math.Clamp((int)MathF.Round(s), 0, poses.Count - 1);
            // An empty drive never gets this far: the clamp above throws when its upper bound is
            // -1.
            var p = poses[i];
            var right = PosePath.RightOf(p.heading);
            // Walks outward from the side of the bus in 10 cm steps and takes the first place with
            // enough room, giving up at 16 m.
            for (float off = BayBuilder.HalfWidth; off < 16f; off += 0.1f)
            {
                var q = p.at + p.heading * BayPlan.RearAxle + right * (side * off);
                var end = p.heading * (length / 2);
                // For something long, such as a log, both ends are checked as well, but may come 1
                // m closer than the middle. The point returned has height 0; the callers put it on
                // the ground.
                if (BayBuilder.Clearance(poses, q) >= clear && (length <= 0 || (BayBuilder.Clearance(poses, q + end) >= clear - 1f && BayBuilder.Clearance(poses, q - end) >= clear - 1f)))
                    return new Vector3(q.X, 0, q.Z);
            }
            return null; // no room on this side: the side stays open
        }

        public void Emit()
        {
            foreach (var (k, b) in tiles)
                if (b.VertexCount > 0) Part(root, $"country_{k.Item1}_{k.Item2}", b.Build($"country_{k.Item1}_{k.Item2}"), false);
            // The glass sheet is made without a check for emptiness, as Waters always puts the
            // lake in it. It must have run before this.
            var water = Part(root, "country_water", glass.Build("country_water"), false);
            water.GetComponent<MeshRenderer>()!.color = new Color(1, 1, 1, 0.82f);
        }

        static GameObject Part(GameObject parent, string name, Mesh mesh, bool glow) => Part(parent.transform, name, mesh, glow);

        static GameObject Part(Transform parent, string name, Mesh mesh, bool glow)
        {
            var go = new GameObject(name, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.shape = MeshShape.Custom;
            r.mesh = mesh;
            r.emissive = glow;
            return go;
        }

        /// <summary>
        /// The invariant culture reads "1.5" the same on machines whose own decimal sign is a
        /// comma. Text that is no number throws.
        /// </summary>
        static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The country's sky, haze and light while its scene is up; the city's come back with the next scene.</summary>
public sealed class CountryWeather : Component
{
    /// <summary>
    /// The renderer's values from before this scene, held only between Awake and OnDestroy.
    /// </summary>
    Color top, horizon, fog;
    float fogStart, fogEnd;

    protected override void Awake()
    {
        var r = World.Current.Render;
        // Saved before anything is overwritten; later it would be the country's own values that
        // came back.
        top = r.SkyTop; horizon = r.SkyHorizon; fog = r.FogColor; fogStart = r.FogStart; fogEnd = r.FogEnd;
        // A warmer, hazier afternoon than the city's, the far woods fading into it.
        r.SkyTop = Color.Hex("#5f9fdc");
        r.SkyHorizon = Color.Hex("#e3ecd8");
        r.FogColor = Color.Hex("#d3dfcf");
        r.FogStart = 60f; r.FogEnd = 250f;
    }

    /// <summary>
    /// Puts back what Awake saw. If two of these were alive at once, only destroying them in
    /// reverse order would bring the first values back.
    /// </summary>
    protected override void OnDestroy()
    {
        var r = World.Current.Render;
        r.SkyTop = top; r.SkyHorizon = horizon; r.FogColor = fog; r.FogStart = fogStart; r.FogEnd = fogEnd;
    }
}
