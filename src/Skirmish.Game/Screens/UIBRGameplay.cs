using Skirmish.Engine;
using Skirmish.Engine.UI;
using Skirmish.Game.Network;
using Skirmish.Game.Rules;

namespace Skirmish.Game.Screens;

/// <summary>
/// The battle royale part of the match screen: the stage countdown and its gauge, the stage
/// message, how many are still alive, the drop button while riding the spawner, and the final
/// rank. Every widget is optional.
/// </summary>
public class UIBRGameplay : Behaviour
{
    public static UIBRGameplay? Singleton { get => Singletons.Current<UIBRGameplay>(); private set => Singletons.Set<UIBRGameplay>(value); }

    public GameObject? uiSpawn;
    public GameObject? uiCanSpawn;
    public GameObject? uiRankResult;
    public Text? textRank;
    public Text? textGameState;
    /// <summary>What shows and hides with the stage message (its backing panel); the text itself when unset.</summary>
    public GameObject? uiGameState;
    /// <summary>Names the stage the timer counts down (optional).</summary>
    public Text? textStageLabel;
    public Text? textAlivePlayers;
    public Text? textCurrentTimeCount;
    public Image? currentTimeCountGage;
    public float gameStateWarnVisibleDuration = 3f;

    /// <summary>The local character's rank last put on screen (0: none yet).</summary>
    private int shownRank;
    private bool saidOverDropArea, saidDropped;

    public override void Awake()
    {
        Singleton = this;
        uiRankResult?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (Singleton == this)
            Singleton = null;
    }

    private static BRCharacterEntityExtra? LocalExtra =>
        BaseNetworkGameCharacter.Local is { } local ? local.GetComponent<BRCharacterEntityExtra>() : null;

    public override void Update()
    {
        if (BRGameplayManager.Singleton is not { } manager)
            return;
        var state = manager.currentState;
        float duration = manager.currentDuration;
        float countdown = manager.CurrentCountdown;
        if (textCurrentTimeCount != null)
            textCurrentTimeCount.text = BRHudText.Time(countdown);
        if (textStageLabel != null)
            textStageLabel.text = BRHudText.StageLabel(state);
        if (currentTimeCountGage != null)
            currentTimeCountGage.fillAmount = BRHudText.Gauge(duration, countdown);
        if (textAlivePlayers != null)
            textAlivePlayers.text = BRHudText.Count(manager.countAliveCharacters, manager.countAllCharacters);
        if (textGameState != null)
        {
            string? text = BRHudText.GameState(state, duration, countdown, gameStateWarnVisibleDuration, out bool show);
            if (text != null)
                textGameState.text = text;
            (uiGameState ?? textGameState.gameObject).SetActive(show);
        }
        var extra = LocalExtra;
        bool riding = extra == null || !extra.isSpawned;
        uiSpawn?.SetActive(state != BRState.WaitingForPlayers && riding);
        // The jump key drops too, so a keyboard player need not reach for the button.
        if (riding && extra != null && state != BRState.WaitingForPlayers && Inputs.InputManager.GetButtonDown("Jump"))
            OnClickSpawn();
        bool canDrop = riding && state != BRState.WaitingForPlayers && manager.IsSpawnerInsideSpawnableArea();
        uiCanSpawn?.SetActive(canDrop);
        // Once each, for scripted runs and window tests: when a drop is allowed, and when it happened.
        if (canDrop && !saidOverDropArea)
        {
            saidOverDropArea = true;
            Log.Info("[UIBRGameplay] Over the drop area");
        }
        if (extra is { isSpawned: true } && state != BRState.WaitingForPlayers && !saidDropped)
        {
            saidDropped = true;
            Log.Info("[UIBRGameplay] Dropped");
        }
        if (extra is { ShownRank: > 0 and var rank } && rank != shownRank)
            ShowRankResult(rank);
        shownRank = extra?.ShownRank ?? 0;
        // Once the match is over its final table names the place: the rank panel would show through it.
        if (MatchState.IsMatchEnded && uiRankResult is { activeSelf: true })
            uiRankResult.SetActive(false);
    }

    /// <summary>Bound to the drop button.</summary>
    public void OnClickSpawn() => LocalExtra?.CmdCharacterSpawn();

    /// <summary>The final rank, out of the room's seats.</summary>
    public void ShowRankResult(int rank)
    {
        if (BRGameplayManager.Singleton is not { } manager)
            return;
        string placed = BRHudText.Count(rank, manager.countAllCharacters);
        if (textRank != null)
            textRank.text = placed;
        uiRankResult?.SetActive(true);
        Log.Info($"[UIBRGameplay] YOU PLACED {placed}");
    }
}
