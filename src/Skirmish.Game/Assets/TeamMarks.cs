using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Characters;
using Skirmish.Game.Characters.Models;


namespace Skirmish.Game.Assets;

/// <summary>
/// What tells a fighter's side at a glance: a glowing ring under its feet and a flash over its
/// weapon while it attacks, in its team's colour (plain white outside a team), and its name and
/// hit point bar tinted to match in team games.
/// </summary>
public sealed class TeamMarks : Behaviour
{
    private CharacterEntity? character;

    /// <summary>Adds the rings and the attack flashes to the character object and fills its team lists.</summary>
    public static void Build(GameObject go, CharacterEntity c, Transform launch)
    {
        var t = go.transform;
        c.noTeamObjects.Clear();
        c.teamAObjects.Clear();
        c.teamBObjects.Clear();
        c.teamAObjects.Add(Ring("Team A Ring", t, TeamColors.A));
        c.teamBObjects.Add(Ring("Team B Ring", t, TeamColors.B));
        c.attackSignalObject = Signal("Attack Signal", launch, new Color(1f, 0.95f, 0.8f));
        c.attackSignalObjectForTeamA = Signal("Attack Signal A", launch, TeamColors.A);
        c.attackSignalObjectForTeamB = Signal("Attack Signal B", launch, TeamColors.B);
        go.AddComponent<TeamMarks>();
    }

    private static GameObject Ring(string name, Transform parent, Color color)
    {
        // A wide flat disc under the fighter: the body covers its middle, so a ring shows round it.
        var ring = ModelKit.Part(name, parent, ModelKit.Cylinder,
            ModelKit.Mat(name, ModelKit.Shade(color, 0.55f), ModelKit.Shade(color, 0.1f)), new Vector3(0f, 0.03f, 0f), new Vector3(1.7f, 0.04f, 1.7f));
        ring.SetActive(false);
        return ring;
    }

    private static GameObject Signal(string name, Transform parent, Color color)
    {
        var flash = ModelKit.Part(name, parent, ModelKit.SmallSphere, ModelKit.Glow(name, color), Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f));
        flash.SetActive(false);
        return flash;
    }

    public override void Awake() => character = GetComponent<CharacterEntity>();

    public override void LateUpdate()
    {
        if (character == null)
            return;
        byte team = character.PlayerTeam;
        if (character.nameText != null)
            character.nameText.color = TeamColors.For(team, Color.white);
        if (team != 0 && character.hpFillImage != null)
            character.hpFillImage.color = TeamColors.For(team, FloatingBar.HpColor);
    }
}
