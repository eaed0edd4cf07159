/*
 * Registers a small effect template, plays it at an anchor, moves the anchor and steps the
 * headless host past the effect's lifetime, once with following on and once with it off.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;

namespace Skirmish.Game.Tests.Characters;

public class EffectEntityTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEffectPlaysAtItsPlaceFollowsItWhenAskedAndGoesAfterItsLifetime(bool follow)
    {
        TestGame.Reset();
        Templates.Register("test_flash", () =>
        {
            var go = new GameObject("test_flash");
            var e = go.AddComponent<EffectEntity>();
            e.lifeTime = 0.5f;
            e.spawnRelateToTransform = follow;
            go.AddComponent<ParticleSystem>();
            return go;
        });
        var anchor = new GameObject("anchor").transform;
        anchor.position = new Vector3(1f, 2f, 3f);
        var effect = EffectEntity.PlayEffect("test_flash", anchor)!;
        Assert.Null(EffectEntity.PlayEffect("no_such_effect", anchor));
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.transform.position);
        TestGame.Host.Step(0.02f);
        Assert.True(effect.GetComponent<ParticleSystem>()!.isPlaying);
        anchor.position = new Vector3(5f, 2f, 3f);
        // No step runs between moving the anchor and this read, so a following effect must report
        // the new place at once.
        Assert.Equal(follow ? 5f : 1f, effect.transform.position.X, 4);
        // With the 0.02 s already stepped this makes 0.62 s, past the 0.5 s lifetime.
        TestGame.Host.Advance(0.6f, 0.02f);
        Assert.True(effect.IsDestroyed);
    }
}
