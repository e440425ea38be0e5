using Trellovan.Engine.Packages.Paths;

namespace Trellovan.Engine.Packages.Traffic;

/// <summary>
/// A walking figure of the street: it walks only while its animator runs (a disabled animator leaves it standing
/// where it is), and cars wait for it. With <see cref="startOnWalk"/> the figure sets off on its own path the
/// first time its animator plays a walking state, and stands idle at the end.
/// </summary>
public sealed class Pedestrian : Component
{
    public bool startOnWalk;
    public float halfWidth = 0.4f;
    /// <summary>Set by the traffic while a vehicle stands in the figure's way: it waits rather than walk into it.</summary>
    public bool waitingForVehicle { get; internal set; }
    Animator? animator;
    PathFollower? follower;
    bool walking;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        follower = GetComponent<PathFollower>();
    }

    protected override void Start()
    {
        if (!startOnWalk && follower != null && follower.path != null && !follower.isMoving) follower.StartMove();
        if (!startOnWalk) animator?.Play("walk");
    }

    protected override void Update()
    {
        if (animator == null || follower == null) return;
        bool walk = animator.enabled && !waitingForVehicle;
        if (follower.enabled != walk) follower.enabled = walk;
        if (startOnWalk && !walking && (animator.currentState == "walks" || animator.currentState == "walk"))
        {
            walking = true;
            follower.StartMove();
        }
        if (walking && follower.reachedEnd && animator.currentState != "idle") animator.Play("idle");
    }
}
