using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Camera;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The street behind the main menu: a bus at its stop under a lamp sign whose letters run by, clouds
/// drifting over, and a camera that circles the bus slowly at a fixed height.
/// </summary>
public static class MenuBackdrop
{
    public const string SignText = "  TRELLOVAN * DAILY REWARDS *  ";

    /// <summary>How far the backdrop camera circles from the bus, and how far behind the bus the sign stands.</summary>
    public const float OrbitRadius = 17f, SignDistance = 20.5f;

    /// <summary>Builds the street; a showcase (the garage's stand) takes the bus's place at the stop when one is given.</summary>
    public static GameObject Build(Transform? showcase = null, Button? streetSwitch = null)
    {
        SceneCommon.Sun(35, 50);
        var root = new GameObject("menu_backdrop");
        Box(root, "ground", new Vector3(0, -0.05f, 0), new Vector3(400, 0.1f, 400), Color.Hex("#6f9f4c"));
        Box(root, "road", new Vector3(0, 0, 0), new Vector3(400, 0.12f, 12), Color.Hex("#44474d"));
        for (int i = -20; i <= 20; i++) Box(root, $"dash_{i}", new Vector3(i * 8, 0.07f, 0), new Vector3(3, 0.02f, 0.25f), Color.Hex("#eeeeea"));
        Box(root, "pavement", new Vector3(0, 0.1f, 9), new Vector3(400, 0.25f, 6), Color.Hex("#bdb8ae"));
        var rng = new Random(11);
        Color[] walls = { Color.Hex("#e8c39e"), Color.Hex("#c7d3dd"), Color.Hex("#d98e73"), Color.Hex("#b8c99a"), Color.Hex("#f0e0b0"), Color.Hex("#9fb3c8") };
        for (int i = -8; i <= 8; i++)
        {
            float h = rng.Next(8, 26), w = rng.Next(8, 13);
            Box(root, $"house_{i}", new Vector3(i * 14, h / 2, 30 + rng.Next(0, 4)), new Vector3(w, h, 10), walls[(i + 8) % walls.Length]);
            Box(root, $"house_{i}_far", new Vector3(i * 14 + 6, h / 2, -30 - rng.Next(0, 4)), new Vector3(w, h * 1.2f, 10), walls[(i + 11) % walls.Length]);
        }

        var bus = showcase?.gameObject ?? BusTemplates.Model(BusCatalog.Buses[0], root.transform);
        bus.transform.position = new Vector3(0, 0.06f, 3f);
        bus.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // The lamp sign stands across the pavement, beyond the camera's circle round the stop: from
        // anywhere on that circle the bus is nearer than the sign, so the sign never crosses in front of it.
        float signZ = bus.transform.position.Z + SignDistance;
        Box(root, "sign_post_l", new Vector3(-7.6f, 2.1f, signZ), new Vector3(0.3f, 4.2f, 0.3f), Color.Hex("#5d646b"));
        Box(root, "sign_post_r", new Vector3(7.6f, 2.1f, signZ), new Vector3(0.3f, 4.2f, 0.3f), Color.Hex("#5d646b"));
        var sign = Box(root, "stop_sign_board", new Vector3(0, 4.5f, signZ), new Vector3(16f, 1.4f, 0.25f), Color.White);
        sign.material.mainTexture = RewardArt.SignStrip(SignText, 1024);
        sign.emissive = true;
        var signScroll = sign.gameObject.AddComponent<ScrollingUVs>();
        signScroll.material = sign.material;
        signScroll.textureName = "_MainTex";
        signScroll.uvAnimationRate = new Vector2(0.06f, 0);

        // The street's own sounds, switched on and off by the settings' STREET SOUNDS button. The switch
        // picks a source by "sound": the murmur under the music, the whole street when the music is off.
        var soundsGo = new GameObject("menu_street_sounds", root.transform);
        soundsGo.SetActive(false);
        var street = soundsGo.AddComponent<soundmanger>();
        street.sound_music_btn = streetSwitch;
        street.sounds = new AudioSource?[] { null, Ambience(soundsGo, StreetSounds.Murmur, 0.35f), Ambience(soundsGo, StreetSounds.Busy, 0.6f) };
        soundsGo.SetActive(true);

        var camGo = new GameObject("menu_backdrop_camera");
        var cam = camGo.AddComponent<Camera>();
        cam.priority = 1;
        cam.fieldOfView = 50;
        var vcam = camGo.AddComponent<VirtualCamera>();
        vcam.follow = bus.transform;
        vcam.lookAt = bus.transform;
        vcam.followOffset = new Vector3(0, 3, -OrbitRadius);
        vcam.orbitSpeed = 5f;
        vcam.aimOffset = new Vector3(0, 2.2f, 0);
        vcam.noiseAmplitude = 0.25f;
        vcam.fieldOfView = 50;
        camGo.AddComponent<CustomLockCameraY>().m_YPosition = 7f;
        return root;
    }

    static AudioSource Ambience(GameObject host, AudioClip clip, float volume)
    {
        var s = host.AddComponent<AudioSource>();
        s.enabled = false;
        s.clip = clip; s.loop = true; s.playOnAwake = true; s.volume = volume;
        return s;
    }

    static MeshRenderer Box(GameObject root, string name, Vector3 at, Vector3 size, Color c)
    {
        var go = new GameObject(name, root.transform);
        go.transform.position = at;
        go.transform.localScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = MeshShape.Box;
        mr.color = c;
        return mr;
    }
}
