/*
 * Checks that Rigidbody turns down motion that is not finite or far too large, keeps the motion it
 * had, and logs the refusal. The table Absurd pairs each push with the words expected in the log,
 * and one theory runs them all on a body already moving. A second test repeats one bad push, then
 * gives a good one.
 */
using System.Numerics;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Tests.Physics;

/// <summary>Motion no simulation can work with is refused before it reaches it, and said once in the log.</summary>
public sealed class RefusedMotionTests
{
    private static readonly Vector3 Huge = new(0, 0, 1e20f);
    private static readonly Vector3 NotANumber = new(float.NaN, 0, 0);

    /// <summary>
    /// Each text is what the log line must say after "refused", with the vector as it is printed.
    /// The push of 2000 shows that a finite value far below 1e20 is refused too when it changes
    /// velocity directly.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> Absurd => new()
    {
        { "a velocity of <0, 0, 1E+20>", rb => rb.Velocity = Huge },
        { "a velocity of <NaN, 0, 0>", rb => rb.Velocity = NotANumber },
        { "an angular velocity of <0, 0, Infinity>", rb => rb.AngularVelocity = new Vector3(0, 0, float.PositiveInfinity) },
        { "an impulse of <0, 0, 1E+20>", rb => rb.AddImpulse(Huge) },
        { "a force of <0, 0, 1E+20>", rb => rb.AddForce(Huge) },
        { "a push of <0, 0, 2000>", rb => rb.AddForce(new Vector3(0, 0, 2000), ForceMode.VelocityChange) },
        { "a torque of <NaN, 0, 0>", rb => rb.AddTorque(NotANumber, ForceMode.Impulse) },
        { "a torque of <0, 0, 1E+20>", rb => rb.AddTorque(Huge) },
        { "a position to move to of <NaN, 0, 0>", rb => rb.MovePosition(NotANumber) },
    };

    [Theory]
    [MemberData(nameof(Absurd))]
    public void An_absurd_push_is_refused_and_logged_with_the_body_s_object(string refused, Action<Rigidbody> push)
    {
        using var scene = new PhysicsScene();
        var missile = scene.BoxBody("Missile", Vector3.Zero, gravity: false);
        // A steady speed makes a refusal visible: the body must go on as before, neither stopped
        // nor changed.
        missile.Velocity = new Vector3(0, 0, -33);

        push(missile);
        scene.Step(5);

        Assert.Equal(new Vector3(0, 0, -33), missile.Velocity);
        Assert.Equal(Vector3.Zero, missile.AngularVelocity);
        // Five steps of 0.02 s at -33 give z = -3.3.
        Assert.Equal(-33f * 5 * scene.Engine.Time.FixedDeltaTime, missile.Transform.Position.Z, 3);
        var line = Assert.Single(scene.Log.Lines);
        Assert.StartsWith($"Rigidbody on 'Missile' refused {refused}", line);
    }

    [Fact]
    public void A_body_that_keeps_being_pushed_absurdly_is_logged_once_and_sane_pushes_still_apply()
    {
        using var scene = new PhysicsScene();
        var missile = scene.BoxBody("Missile", Vector3.Zero, gravity: false);
        // Ten refusals in ten separate steps must still leave a single log line.
        for (var i = 0; i < 10; i++)
        {
            missile.AddImpulse(Huge);
            scene.Step();
        }
        missile.AddImpulse(new Vector3(0, 0, -33));

        // Read without a step, so the impulse acts at once. It gives exactly -33 only if the ten
        // refused ones added nothing.
        Assert.Equal(-33f, missile.Velocity.Z, 3);
        Assert.Single(scene.Log.Lines);
    }
}
