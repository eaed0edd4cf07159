namespace Skirmish.Game.Rules;

/// <summary>Deathmatch in teams A and B: the kill limit counts a team's kills; the rest is the deathmatch's.</summary>
public class TeamDeathMatchNetworkGameRule : DeathMatchNetworkGameRule
{
    public override bool IsTeamGameplay => true;
}
