/*
 * Steps a CRigidbody through ticks of 0.1 and compares its places with hand-worked motion.
 */
namespace Kelvane.Collision2D.Tests;

public class RigidbodyTests
{
    [Fact]
    public void A_thrown_body_lands_a_tick_late_and_slides_to_sleep()
    {
        var body = Started(V(0, 1.2, 0));
        body.Speed = V(3, 0, 4);
        // Falling speed grows by 1 a tick before the move, so the drops are 0.1, 0.2 and so on;
        // the body ends a tick at -0.3 before it is put back to 0.
        Assert.Equal([F(1.1), F(0.9), F(0.6), F(0.2), F(-0.3), F(0), F(0)], Run(body, 7).Select(place => place.y));
        Assert.False(body.isSleep);
        // Six ticks at speed 5, then one at 3 and one at 1, cover 3.4 along (0.6, 0.8).
        Assert.Equal([V(2.04, 0, 2.72), V(2.04, 0, 2.72)], Run(body, 2));
        Assert.True(body.isSleep);
    }

    [Fact]
    public void An_impulse_wakes_a_body_in_proportion_to_its_mass_but_a_disabled_one_stays()
    {
        var body = Started(V(0, 0, 0));
        Assert.True(body.isSleep);
        (body.Mass, body.isEnable) = (2, false);
        body.AddImpulse(V(10, 0, 0));
        Assert.Equal([LVector3.zero], Run(body, 1));
        // The impulse given while disabled was kept: 10 / 2 gives speed 5.
        body.isEnable = true;
        Assert.Equal([F(0.5), F(0.8), F(0.9), F(0.9)], Run(body, 4).Select(place => place.x));

        body.AddImpulse(V(0, 10, 0));
        // Gravity does not act on the first tick off the ground, or y would be 0.4.
        Assert.Equal([V(0.9, 0.5, 0)], Run(body, 1));
    }

    [Fact]
    public void The_fall_speed_is_limited()
    {
        var body = Started(V(0, 100, 0));
        // Without the limit the speed would reach -30, still in the air.
        Run(body, 30);
        Assert.Equal(V(0, -10, 0), body.Speed);
    }

    private static CRigidbody Started(LVector3 place)
    {
        var body = new CRigidbody { isEnable = true };
        body.BindRef(new CTransform2D { Pos3 = place });
        body.DoStart();
        return body;
    }

    private static LVector3[] Run(CRigidbody body, int ticks)
    {
        var places = new LVector3[ticks];
        for (var i = 0; i < ticks; i++)
        {
            body.DoUpdate(F(0.1));
            places[i] = body.transform.Pos3;
        }
        return places;
    }
}
