using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;
using Skirmish.Game.Data;
using Skirmish.Game.Network;

namespace Skirmish.Game.Tests.Characters;

public class DeathPoseTests
{
    private sealed class Ended(bool teams) : IMatchState
    {
        public bool IsMatchEnded => true;
        public bool IsTeamGameplay => teams;
    }

    // A team match lets shots in flight hurt the other side after the end; the fighter they knock
    // out lies down like any other instead of standing on with no hit points.
    [Fact]
    public void AFighterKnockedOutAfterTheEndStillFallsDown()
    {
        using var f = new CharacterFixture();
        ModelLibrary.Register("body_trooper");
        var c = f.NewCharacter(Vector3.Zero, CharacterFixture.Rifle);
        var holder = new GameObject("model");
        holder.transform.SetParent(c.transform, false);
        c.characterModelTransform = holder.transform;
        var body = new CharacterData { name = "drawn_body", modelObject = "body_trooper" };
        GameInstance.Characters[body.GetHashId()] = body;
        c.OnUpdateSelectCharacter(body.GetHashId());
        var animator = c.CharacterModel?.CacheAnimator;
        Assert.NotNull(animator);
        f.RunUntil(() => c.IsReady);
        f.Run(0.5f);
        MatchState.Provider = () => new Ended(teams: true);
        c.Hp = 0;
        f.Run(1f);
        Assert.True(c.IsDead);
        Assert.Same(animator, c.CharacterModel?.CacheAnimator);
        Assert.True(animator.GetBool(CharacterAnimations.IsDead));
        Assert.Equal("Dead", animator.GetCurrentAnimatorStateInfo(0).name);
    }
}
