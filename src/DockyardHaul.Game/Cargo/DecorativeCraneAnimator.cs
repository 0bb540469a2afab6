using Keel.Effects;

namespace DockyardHaul.Cargo;

/// <summary>
/// Drives the float parameters of a scenery crane's animation controller. In demo mode the crane turns at a random
/// whole number of degrees per second and its two other members sweep 0..100 on sine waves of random rates; otherwise
/// the parameters follow the values set in the scene.
/// </summary>
public abstract class DecorativeCraneAnimator : Behaviour
{
    public Animator? animator;
    public float rotateYaw;
    public bool demoMode;
    private float randomYawIncrease;

    protected override void Start()
    {
        randomYawIncrease = Runtime.Random.Range(1, 10);
        PickRates();
    }

    protected override void Update()
    {
        if (demoMode)
        {
            rotateYaw += Runtime.Time.DeltaTime * randomYawIncrease;
            Sweep((float)Runtime.Time.GameTime);
        }
        if (animator == null) return;
        animator.SetFloat("Rotate_YAW", Yaw(rotateYaw));
        Publish(animator);
    }

    /// <summary>Draws the sweep rates, each in 0.1..1.0.</summary>
    protected abstract void PickRates();

    protected abstract void Sweep(float t);

    protected abstract void Publish(Animator animator);

    /// <summary>The yaw sent to the controller: the absolute value modulo 360.</summary>
    public static float Yaw(float rotateYaw) => MathF.Abs(rotateYaw) % 360f;

    /// <summary>A sweep between 0 and 100 at <paramref name="rate"/> radians per second.</summary>
    public static float Wave(float t, float rate) => (MathF.Sin(t * rate) * 100f + 100f) * 0.5f;

    protected float RandomRate() => Runtime.Random.Range(0.1f, 1.0f);
}

#pragma warning disable CS8981 // the scene content names these components in lower case
/// <summary>A scenery crane with yaw, load weight, dolly and hook.</summary>
public sealed class crane_animate : DecorativeCraneAnimator
{
    public float weight, dolly, hook;
    private float randomDollyIncrease, randomHookIncrease;

    protected override void PickRates() { randomDollyIncrease = RandomRate(); randomHookIncrease = RandomRate(); }

    protected override void Sweep(float t) { dolly = Wave(t, randomDollyIncrease); hook = Wave(t, randomHookIncrease); }

    protected override void Publish(Animator a) { a.SetFloat("weight", weight); a.SetFloat("dolly", dolly); a.SetFloat("hook", hook); }
}

/// <summary>A scenery crane with yaw, dolly and hook.</summary>
public sealed class crane_animate1 : DecorativeCraneAnimator
{
    public float dolly, hook;
    private float randomDollyIncrease, randomHookIncrease;

    protected override void PickRates() { randomDollyIncrease = RandomRate(); randomHookIncrease = RandomRate(); }

    protected override void Sweep(float t) { dolly = Wave(t, randomDollyIncrease); hook = Wave(t, randomHookIncrease); }

    protected override void Publish(Animator a) { a.SetFloat("dolly", dolly); a.SetFloat("hook", hook); }
}

/// <summary>A scenery crane with yaw, boom pitch and hook.</summary>
public sealed class crane_animate2 : DecorativeCraneAnimator
{
    public float pitch, hook;
    private float randomPitchIncrease, randomHookIncrease;

    protected override void PickRates() { randomPitchIncrease = RandomRate(); randomHookIncrease = RandomRate(); }

    protected override void Sweep(float t) { pitch = Wave(t, randomPitchIncrease); hook = Wave(t, randomHookIncrease); }

    protected override void Publish(Animator a) { a.SetFloat("pitch", pitch); a.SetFloat("hook", hook); }
}
#pragma warning restore CS8981
