namespace Trellovan.Engine;

/// <summary>What the renderer reads: the drawable components of the running scenes and the look of the sky.</summary>
public sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<DirectionalLight> Lights = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<AudioSource> AudioSources = new();
    public readonly AudioQueue Audio = new();
    /// <summary>Counts the mesh renderers ever added, so the renderer can tell when there are new ones.</summary>
    public int MeshesAdded { get; private set; }
    /// <summary>
    /// Pictures a scene shows later that no hidden widget holds yet (the frames of an icon that turns): the
    /// window uploads them with the scene and empties the set, so the frame that first shows one makes nothing.
    /// </summary>
    public readonly HashSet<Texture> Preload = new();

    public Color SkyTop = Color.Hex("#5aa0e6");
    public Color SkyHorizon = Color.Hex("#cfe8ff");
    public Color FogColor = Color.Hex("#c6def2");
    public float FogStart = 80f, FogEnd = 320f;

    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: Meshes.Add(m); MeshesAdded++; break;
            case Camera cam: Cameras.Add(cam); break;
            case DirectionalLight l: Lights.Add(l); break;
            case LineRenderer lr: Lines.Add(lr); break;
            case ParticleSystem ps: Particles.Add(ps); break;
            case Canvas cv: Canvases.Add(cv); break; // ordered by the layout pass, which sees sort orders set after adding
            case AudioSource a: AudioSources.Add(a); break;
        }
    }

    internal void Compact()
    {
        Meshes.RemoveAll(x => x.destroyed);
        Cameras.RemoveAll(x => x.destroyed);
        Lights.RemoveAll(x => x.destroyed);
        Lines.RemoveAll(x => x.destroyed);
        Particles.RemoveAll(x => x.destroyed);
        Canvases.RemoveAll(x => x.destroyed);
        AudioSources.RemoveAll(x => x.destroyed);
    }

    /// <summary>The camera that draws: the highest priority among active ones (later wins a tie).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (c.isActiveAndEnabled && !c.isMirror && World.Current.IsLive(c.gameObject) && (best == null || c.priority >= best.priority)) best = c;
            return best;
        }
    }

    public DirectionalLight? Sun
    {
        get { foreach (var l in Lights) if (l.isActiveAndEnabled && (l.gameObject.Scene?.IsLoaded ?? true)) return l; return null; }
    }

    internal void LateSync() { }
}
