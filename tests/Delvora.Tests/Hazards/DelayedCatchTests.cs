/*
 * Follows a coin that carries waitAndCatch from the hero's first touch until it is taken. The
 * component works through the coin's tag: "Untagged" while it cannot be taken and "Coins" once it
 * can. Coin builds such a coin beside RunFixture.Away, and the tests then put the hero there and
 * count steps of 0.02 s. They cover the delay, the pull towards the hero and the reset when a
 * pooled coin is used again.
 */
using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Platform;
using Delvora.Platform.Physics;
using Delvora.Tests.Run;

namespace Delvora.Tests.Hazards;

/// <summary>A coin thrown out of a breakable can be taken only a moment after the hero first touches it.</summary>
public class DelayedCatchTests
{
    /// <summary>
    /// Has no gravity, so it stays where it is put. The waitAndCatch comes last, when the tag is
    /// already "Coins", because it takes that tag away and later gives it back.
    /// </summary>
    static GameObject Coin(RunFixture f, Vector3 at)
    {
        var coin = f.Engine.CreateObject("Coin(Clone)");
        coin.tag = "Coins";
        coin.transform.position = at;
        var rb = coin.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        coin.AddComponent<BoxCollider2D>().isTrigger = true;
        coin.GetComponent<BoxCollider2D>()!.size = new Vector2(0.42f, 0.42f);
        coin.AddComponent<waitAndCatch>();
        return coin;
    }

    [Fact]
    public void A_delayed_coin_cannot_be_taken_until_a_quarter_second_after_the_hero_touches_it()
    {
        using var f = new RunFixture().Start();
        var coin = Coin(f, RunFixture.Away + new Vector3(0.4f, 0, 0));
        // Waiting alone does not count: after 0.6 s without a touch the coin is still untagged.
        f.Host.Step(30);
        Assert.Equal("Untagged", coin.tag);

        f.Put(RunFixture.Away, steps: 0);
        int steps = 0;
        while (coin.activeSelf && steps < 100)
        {
            f.Host.Step();
            steps++;
            // Covers the steps up to 11, or 0.22 s, and leaves a margin before the quarter second.
            // The coin then has to go at about step 13 to 16.
            if (steps * 0.02f < 0.24f)
            {
                Assert.True(coin.activeSelf, $"taken after {steps} steps");
                Assert.Equal("Untagged", coin.tag);
            }
        }
        Assert.False(coin.activeSelf);
        Assert.InRange(steps * 0.02f, 0.25f, 0.32f);
        // Exactly one coin's worth, so the coin was not counted twice.
        Assert.Equal(f.Pick.coinPerCoin, f.Hero.coins);
        Assert.Equal("Coins", coin.tag);
    }

    [Fact]
    public void Once_catchable_the_coin_is_pulled_towards_the_hero()
    {
        using var f = new RunFixture().Start();
        // Out of the pickup's own reach, so only the pull can bring it in.
        var coin = Coin(f, RunFixture.Away + new Vector3(0.45f, 0, 0));
        var catcher = coin.GetComponent<waitAndCatch>()!;
        f.Put(RunFixture.Away, steps: 1);
        // Measured once the hero is in place and before the pull begins.
        float start = coin.transform.position.X;
        Assert.True(f.Host.RunUntil(() => catcher.entrou, 30));
        // The hero is to the left, so the pull lowers x by at least 0.2, with a little room for
        // rounding. A coin already taken passes too.
        Assert.True(coin.transform.position.X <= start - 0.2f + 1e-4f || !coin.activeSelf);
    }

    [Fact]
    public void A_pooled_coin_wears_its_tag_while_put_away_and_is_untouchable_again_each_time_it_comes_out()
    {
        using var f = new RunFixture().Start();
        var coin = Coin(f, RunFixture.Away + new Vector3(0.4f, 0, 0));
        // Put away before it was touched, the coin must have its tag back, and coming out again
        // starts the wait afresh.
        coin.SetActive(false);
        Assert.Equal("Coins", coin.tag);
        coin.SetActive(true);
        Assert.Equal("Untagged", coin.tag);
        Assert.False(coin.GetComponent<waitAndCatch>()!.entrou);

        // A coin that is never touched stays untouchable.
        f.Host.Step(100);
        Assert.Equal("Untagged", coin.tag);
        Assert.Equal(0, f.Hero.coins);
    }
}
