/*
 * Checks synchronised variables on one client, mostly in an offline room where the engine is the
 * master and its outgoing calls are collected in NetFixture.Sent. Time moves only when a test
 * steps the host, so intervals can be checked exactly. Two tables drive the theories: one pairs
 * each component type with its handler name, the other pairs a kind of write with the number of
 * changes it should count as. The remaining tests cover coalescing, refused writes and the
 * character's reactions.
 */
using System.Numerics;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Network;
using Skirmish.Game.Platform;
using Skirmish.Game.Tests.Platform;

namespace Skirmish.Game.Tests.Network;

/// <summary>Synchronised variables on one client: handler names, change tests, coalescing and refused writes.</summary>
public sealed class SyncVarTests
{
    /// <summary>
    /// Also read by SyncVarNetworkTests, which expects a late joiner to receive exactly these
    /// handlers, so a variable added to the character needs a row here.
    /// </summary>
    public static TheoryData<Type, string> Handlers => new()
    {
        { typeof(SyncScoreRpcComponent), "RpcUpdateScore" },
        { typeof(SyncKillCountRpcComponent), "RpcUpdateKillCount" },
        { typeof(SyncAssistCountRpcComponent), "RpcUpdateAssistCount" },
        { typeof(SyncDieCountRpcComponent), "RpcUpdateDieCount" },
        { typeof(SyncHpRpcComponent), "RpcUpdateHp" },
        { typeof(SyncArmorRpcComponent), "RpcUpdateArmor" },
        { typeof(SyncExpRpcComponent), "RpcUpdateExp" },
        { typeof(SyncLevelRpcComponent), "RpcUpdateLevel" },
        { typeof(SyncStatPointRpcComponent), "RpcUpdateStatPoint" },
        { typeof(SyncWatchAdsCountRpcComponent), "RpcUpdateWatchAdsCount" },
        { typeof(SyncIsInvincibleRpcComponent), "RpcUpdateIsInvincible" },
        { typeof(SyncSelectCharacterRpcComponent), "RpcUpdateSelectCharacter" },
        { typeof(SyncSelectHeadRpcComponent), "RpcUpdateSelectHead" },
        { typeof(SyncSelectWeaponIndexRpcComponent), "RpcUpdateSelectWeaponIndex" },
        { typeof(SyncSelectWeaponsRpcComponent), "RpcUpdateSelectWeapons" },
        { typeof(SyncSelectCustomEquipmentsRpcComponent), "RpcUpdateSelectCustomEquipments" },
        { typeof(SyncAttributeAmountsRpcComponent), "RpcUpdateAttributeAmounts" },
        { typeof(SyncExtraRpcComponent), "RpcUpdateExtra" },
        { typeof(SyncBotNameRpcComponent), "RpcUpdateBotName" },
    };

    private static GameObject NetworkedObject()
    {
        var go = RoomService.Instantiate(TestTemplates.Crate, Vector3.Zero, Quaternion.Identity)!;
        return go;
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Each_member_carries_its_value_in_its_own_call_with_the_defaults(Type type, string handler)
    {
        using var f = NetFixture.Offline();
        var c = (BaseSyncVarRpcComponent)NetworkedObject().AddComponent(type);
        // The property is not public, so it is read by reflection; the handler name must match it
        // letter for letter.
        Assert.Equal(handler, (string)type.GetProperty("RpcFunctionName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(c)!);
        Assert.Equal(BaseSyncVarRpcComponent.SyncMode.ByMasterClient, c.syncMode);
        // What a hit changes goes out within one stream update; the rest at most once a second.
        bool fresh = type == typeof(SyncHpRpcComponent) || type == typeof(SyncArmorRpcComponent) || type == typeof(SyncDieCountRpcComponent);
        // Hit points, armor and die count use the short interval; the other rows must keep 1 s.
        Assert.Equal(fresh ? BaseSyncVarRpcComponent.FreshSyncInterval : 1f, c.syncInterval);
        // The call must also be registered for receiving, or a push under this name would find no
        // handler.
        Assert.Contains(handler, RemoteCallTable.For(type).Keys);
    }

    /// <summary>
    /// Each row holds a label, a factory that adds the component and returns its write, event and
    /// pending functions, and the expected count for two writes. Ints, bools, bytes and non-empty
    /// texts compare by value, so a repeat counts once. Arrays, attribute amounts and empty or null
    /// texts count on each write, even when the same instance is written again.
    /// </summary>
    public static TheoryData<string, Func<GameObject, (Action<int> Write, Func<int> Events, Func<bool> Pending)>, int> ChangeTests
    {
        get
        {
            // Shared by both writes of their rows, which shows that even the identical instance
            // counts as a change.
            var weapons = new[] { 1, 2 };
            var amounts = new AttributeAmounts(1).Increase(3);
            return new()
            {
                { "same int twice", go => Writes<SyncScoreRpcComponent, int>(go, _ => 5), 1 },
                { "same bool twice", go => Writes<SyncIsInvincibleRpcComponent, bool>(go, _ => true), 1 },
                { "same byte twice", go => Writes<SyncWatchAdsCountRpcComponent, byte>(go, _ => 3), 1 },
                { "two ints", go => Writes<SyncHpRpcComponent, int>(go, i => 10 + i), 2 },
                { "same int array twice", go => Writes<SyncSelectWeaponsRpcComponent, int[]>(go, _ => weapons), 2 },
                { "equal equipment arrays", go => Writes<SyncSelectCustomEquipmentsRpcComponent, int[]>(go, _ => [4]), 2 },
                { "same attribute amounts twice", go => Writes<SyncAttributeAmountsRpcComponent, AttributeAmounts>(go, _ => amounts), 2 },
                { "same text twice", go => Writes<SyncExtraRpcComponent, string>(go, _ => "hat"), 1 },
                { "empty text twice", go => Writes<SyncExtraRpcComponent, string>(go, _ => ""), 2 },
                { "null text twice", go => Writes<SyncBotNameRpcComponent, string>(go, _ => null!), 2 },
                { "same bot name twice", go => Writes<SyncBotNameRpcComponent, string>(go, _ => "Bot-1"), 1 },
            };
        }
    }

    /// <summary>
    /// Hides the value type behind plain functions so one theory can drive all the variables. The
    /// write index reaches the value function, so "two ints" writes 10 and then 11, while the other
    /// rows ignore it.
    /// </summary>
    private static (Action<int>, Func<int>, Func<bool>) Writes<TComponent, T>(GameObject go, Func<int, T> value)
        where TComponent : BaseSyncVarRpcComponent<T>
    {
        var c = (TComponent)go.AddComponent(typeof(TComponent));
        // Captured by the listener and by the returned function, so a later call reads the current
        // count.
        int events = 0;
        c.onValueChange.AddListener(_ => events++);
        return (i => c.Value = value(i), () => events, () => c.IsSyncPending);
    }

    [Theory]
    [MemberData(nameof(ChangeTests))]
    public void A_write_counts_as_a_change_by_the_type_s_own_test(string what, Func<GameObject, (Action<int> Write, Func<int> Events, Func<bool> Pending)> make, int changes)
    {
        using var f = NetFixture.Offline();
        var go = NetworkedObject();
        var (write, events, pending) = make(go);
        // Lets the starting pushes go out, so that the baseline taken below counts only what the
        // two writes cause.
        f.Host.Step(NetFixture.Frame);
        Assert.False(pending(), what);
        int sentBefore = f.Sent.Count;

        write(0);
        // 1.1 s is longer than the longest interval, so each change gets a push of its own and the
        // sent count can equal the event count. Without the gap two changes could merge into one
        // push.
        f.Host.Advance(1.1f, 0.1f);
        write(1);
        f.Host.Advance(1.1f, 0.1f);

        Assert.Equal(changes, events());
        Assert.Equal(changes, f.Sent.Count - sentBefore);
        Assert.False(pending());
    }

    [Fact]
    public void Ten_writes_within_an_interval_go_out_as_one_push_of_the_tenth()
    {
        using var f = NetFixture.Offline();
        var score = NetworkedObject().AddComponent<SyncScoreRpcComponent>();
        f.Host.Step(NetFixture.Frame);
        // By the end of the first frame the starting value 0 has gone out twice; the list is then
        // cleared so that only the writes are counted.
        Assert.Equal([0, 0], f.SentArgs("RpcUpdateScore").Select(a => (int)a[0]!));
        f.Sent.Clear();

        for (int i = 1; i <= 10; i++)
        {
            // Ten writes 0.05 s apart span 0.5 s, half the score's interval, so all of them fall
            // inside it and nothing may be sent yet.
            score.Value = i;
            f.Host.Step(0.05f);
        }
        Assert.Empty(f.Sent);
        // Brings the total to about 1.1 s, past the interval; the single push carries 10, the
        // value at the time of sending, not the first one written.
        f.Host.Advance(0.6f, 0.05f);
        Assert.Equal(10, (int)f.SentArgs("RpcUpdateScore").Single()[0]!);

        // After a quiet interval the next change goes out on the next frame.
        f.Host.Advance(1.5f, 0.05f);
        score.Value = 11;
        f.Host.Step(0.05f);
        // The 10 is still in the list from the push above, so exactly one new call, carrying 11,
        // has been added.
        Assert.Equal([10, 11], f.SentArgs("RpcUpdateScore").Select(a => (int)a[0]!));
    }

    [Fact]
    public void Each_hit_s_hit_points_go_out_within_one_stream_update()
    {
        using var f = NetFixture.Offline();
        var hp = NetworkedObject().AddComponent<SyncHpRpcComponent>();
        f.Host.Step(NetFixture.Frame);
        f.Sent.Clear();
        foreach (int value in new[] { 90, 75, 40 })
        {
            hp.Value = value;
            // Waits just one short interval between hits, in 0.01 s frames. Were the interval any
            // longer, 90 or 75 would be overwritten before it was sent.
            f.Host.Advance(BaseSyncVarRpcComponent.FreshSyncInterval, 0.01f);
        }
        Assert.Equal([90, 75, 40], f.SentArgs("RpcUpdateHp").Select(a => (int)a[0]!));
    }

    [Theory]
    [InlineData(BaseSyncVarRpcComponent.SyncMode.ByMasterClient, "can be synced by master client only")]
    [InlineData(BaseSyncVarRpcComponent.SyncMode.ByOwner, "can be synced by owner client only")]
    public void A_write_by_a_client_without_the_right_is_refused_with_a_warning(BaseSyncVarRpcComponent.SyncMode mode, string warning)
    {
        // No server and no offline room: the client is in no room, so it has neither the master's
        // nor the owner's right.
        using var f = new NetFixture(server: false);
        var go = new GameObject("Fighter");
        go.AddComponent<NetworkView>();
        var c = go.AddComponent<SyncSelectCharacterRpcComponent>();
        c.syncMode = mode;
        int events = 0;
        c.onValueChange.AddListener(_ => events++);
        c.Value = 42;
        Assert.Equal(0, c.Value);
        Assert.Equal(0, events);
        // The warning opens with the object's name and the component's type, so a log line leads
        // to the variable that refused.
        Assert.Equal($"Fighter (SyncSelectCharacterRpcComponent) {warning}", f.WarningsContaining(warning).Single());
        // A refused write must not stay pending either, so a frame is run before checking that
        // nothing was sent.
        f.Host.Step(NetFixture.Frame);
        Assert.Empty(f.Sent);
    }

    /// <summary>
    /// Writes a variable during its own set-up, the earliest moment a character can do so.
    /// </summary>
    private sealed class SelectsOnInit : TestCharacter
    {
        public override void Init()
        {
            base.Init();
            syncSelectHead.Value = 77;
        }
    }

    [Fact]
    public void A_write_made_in_the_character_s_set_up_reaches_it_even_when_the_variable_wakes_later()
    {
        using var f = NetFixture.Offline();
        Templates.Register("HeadFirst", () =>
        {
            var go = new GameObject("HeadFirst");
            go.AddComponent<NetworkView>();
            // Added ahead of the variable on purpose, so the character's set-up can run before the
            // variable has woken. Swapping the two lines would lose the case under test.
            go.AddComponent<SelectsOnInit>();
            go.AddComponent<SyncSelectHeadRpcComponent>();
            return go;
        });
        var character = RoomService.Instantiate("HeadFirst", Vector3.Zero, Quaternion.Identity)!.GetComponent<SelectsOnInit>()!;
        // The reaction runs once, with the written 77 and not with the default.
        Assert.Equal(["head 77"], character.reactions);
        // Writing early must not leave a second variable of the same type on the object.
        Assert.Single(character.GetComponents<SyncSelectHeadRpcComponent>());
    }

    [Fact]
    public void A_local_write_and_a_call_to_all_run_the_character_s_reaction()
    {
        using var f = NetFixture.Offline();
        var go = RoomService.Instantiate(TestTemplates.Character, Vector3.Zero, Quaternion.Identity)!;
        var character = go.GetComponent<TestCharacter>()!;
        // Drops the reactions recorded while the character was being built.
        character.reactions.Clear();
        character.syncSelectWeapons.Value = [7, 8];
        character.syncAttributeAmounts.Value = new AttributeAmounts(1).Increase(2);
        // Sends the current value without a write. The call goes to this client too, so the
        // reaction runs with the untouched default, giving "head 0".
        character.syncSelectHead.SyncToAll();
        Assert.Equal(["weapons 7,8", "attributes", "head 0"], character.reactions);
    }
}
