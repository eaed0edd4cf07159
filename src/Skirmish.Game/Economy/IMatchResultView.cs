namespace Skirmish.Game.Economy;

/// <summary>A screen that shows the pending match reward; it reads the rank and reward from <see cref="MatchRewardHandler"/>.</summary>
public interface IMatchResultView
{
    void Show();
}
