/*
 * Checks the path a message takes: a pooled argument record is taken, the dispatcher runs the
 * listeners in order, the record goes back, and the results wait until the next Tick. Probe
 * modules stand in as listeners that log what they receive and answer through a replaceable
 * delegate. Other tests go straight to ObjectPool or the result types, to pin how records are
 * reused, cleared and converted. Pool and dispatcher are reached through static members, so the
 * fields must build the host first and the dispatcher second.
 */
using BlockDuo.Core;
using BlockDuo.Meta;
using BlockDuo.Tests.Support;
using BlockDuo.UI;

namespace BlockDuo.Tests.Core;

public sealed class MessageSpineTests : IDisposable
{
    /// <summary>
    /// Several tests compare exact _Created and _Idle counts, so they need pools that hold nothing
    /// from an earlier test. xUnit builds a new instance of the class, and so a new host, for each
    /// test.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly MsgDispatcher _dispatcher = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : MsgModule
    {
        public readonly List<string> Seen = new();
        public Func<IMsgArgs, IMsgResult?>? Answer;
        public string Name = "";

        /// <summary>
        /// The lambda reads Answer and Name when the message arrives, so both may be set after
        /// registering. With no Answer the probe returns null, which counts as a handled message
        /// without a value.
        /// </summary>
        public void Handle(MsgID id) => Register(id, a =>
        {
            Seen.Add($"{Name}:{a.Id}");
            return Answer?.Invoke(a);
        });

        /// <summary>
        /// Reached without a call to Handle, because the base constructor has already registered
        /// ChangeTheme for the module.
        /// </summary>
        public override IMsgResult? OnChangeTheme(IMsgArgs args)
        {
            Seen.Add($"{Name}:theme");
            return null;
        }
    }

    [Fact]
    public void Pool_hands_back_the_same_record_first_in_first_out_and_keeps_a_double_give_back_once()
    {
        var a = IntArgs.Create(MsgID.InCome, 5);
        var b = IntArgs.Create(MsgID.InCome, 6);
        // The give-back order a, b, a is the whole case: a queue that took the third call would
        // hold three entries and could later hand the same record to two owners.
        ObjectPool.GiveBack(a);
        ObjectPool.GiveBack(b);
        ObjectPool.GiveBack(a); // second time: reset again, kept once

        Assert.Equal(2, ObjectPool.PoolOf(typeof(IntArgs))!._Idle.Count);
        // Other ids and values are used on purpose: reuse depends on the record type, not on the
        // message. _Created stays at 2 because both takes were served from the idle queue.
        var first = IntArgs.Create(MsgID.UseCoin, 1);
        var second = IntArgs.Create(MsgID.UseCoin, 2);
        Assert.Same(a, first);
        Assert.Same(b, second);
        Assert.False(first.IsPooled);
        Assert.Equal(2, ObjectPool.PoolOf(typeof(IntArgs))!._Created);
    }

    [Fact]
    public void Giving_back_an_object_of_a_type_never_taken_logs_and_keeps_nothing()
    {
        // Built with new instead of Take, so no pool exists for its type. Resets staying at 0
        // shows that the object is turned away before it is touched.
        var stray = new StrayPoolable();
        ObjectPool.GiveBack(stray);
        Assert.True(_host.Sink.Contains("pools not have type list StrayPoolable"));
        Assert.Equal(0, stray.Resets);
        Assert.Null(ObjectPool.PoolOf(typeof(StrayPoolable)));
    }

    private sealed class StrayPoolable : IPoolable
    {
        public int Resets;
        public bool IsPooled { get; set; }
        public Type PoolType() => typeof(StrayPoolable);
        public void Reset() => Resets++;
        public void Destroy() { }
    }

    [Fact]
    public void A_full_queue_destroys_instead_of_keeping()
    {
        // The pool comes into being with the first Take, so the capacity can only be lowered after
        // it. With a capacity of 1, the first give-back fills the queue, and the second object is
        // dropped and not marked as pooled.
        var pool = ObjectPool.Take<StrResult>();
        ObjectPool.PoolOf(typeof(StrResult))!._Capacity = 1;
        var extra = ObjectPool.Take<StrResult>();
        ObjectPool.GiveBack(pool);
        ObjectPool.GiveBack(extra);
        Assert.Single(ObjectPool.PoolOf(typeof(StrResult))!._Idle);
        Assert.False(extra.IsPooled);
    }

    [Fact]
    public void Every_listener_runs_in_order_and_the_last_answer_wins()
    {
        var p1 = new Probe { Name = "a", Answer = _ => IntResult.Create(1) };
        var p2 = new Probe { Name = "b" };
        var p3 = new Probe { Name = "c", Answer = _ => IntResult.Create(3) };
        foreach (var p in new[] { p1, p2, p3 }) p.Handle(MsgID.TaskRed);
        var seen = new List<string>();

        // The answers arrive as 1, null, 3. The caller sees the last one, yet all three are queued
        // for release at the next Tick.
        var answer = MsgCenter.Send(MsgID.TaskRed);

        Assert.Equal(3, answer!.AsInt());
        Assert.Equal(["a:TaskRed"], p1.Seen);
        Assert.Equal(["c:TaskRed"], p3.Seen);
        Assert.Equal(3, _dispatcher.PendingResults); // the null of b is queued too
    }

    [Fact]
    public void No_handler_answers_null_and_leaves_no_record_in_use()
    {
        Assert.Null(MsgCenter.Send(MsgID.OpenShop, 3));
        Assert.Equal(0, _dispatcher.PendingResults);
        // Created equal to idle means that the argument record went back to its pool even though
        // nobody listened.
        var pool = ObjectPool.PoolOf(typeof(IntArgs))!;
        Assert.Equal(pool._Created, pool._Idle.Count);
    }

    [Fact]
    public void A_nested_send_leaves_the_outer_record_untouched_until_its_handler_returns()
    {
        var outer = new Probe();
        var inner = new Probe { Name = "inner", Answer = _ => IntResult.True() };
        inner.Handle(MsgID.UseCoin);
        var valueAfterInner = -1;
        // While this handler runs, its record is still in use, so the nested Send has to create a
        // second IntArgs. Were the outer record released too early, the inner call would overwrite
        // 42 with 99. Afterwards both records are idle, hence 2 created and 2 idle.
        outer.AddHandler((ushort)MsgID.InCome, a =>
        {
            MsgCenter.Send(MsgID.UseCoin, 99);
            valueAfterInner = ((IntArgs)a)._Value;
            return IntResult.True();
        });

        MsgCenter.Send(MsgID.InCome, 42);

        Assert.Equal(42, valueAfterInner);
        Assert.Equal(["inner:UseCoin"], inner.Seen);
        var pool = ObjectPool.PoolOf(typeof(IntArgs))!;
        Assert.Equal(2, pool._Created);
        Assert.Equal(2, pool._Idle.Count);
    }

    [Fact]
    public void Results_stay_readable_until_the_next_tick_then_are_reused()
    {
        var p = new Probe { Answer = a => IntResult.Create(((IntArgs)a)._Value) };
        p.Handle(MsgID.GetCoin);
        // The second Send must not reuse the result still held in r, so 250 survives it. Tick then
        // gives both results back, which resets r to 0, and as the first one returned it is also
        // the first handed out again. Code that needs a result beyond the current tick has to copy
        // the value out.
        var r = MsgCenter.Send(MsgID.GetCoin, 250)!;
        MsgCenter.Send(MsgID.GetCoin, 7);
        Assert.Equal(250, r.AsInt());

        _dispatcher.Tick(16);

        Assert.Equal(0, r.AsInt());
        Assert.Same(r, MsgCenter.Send(MsgID.GetCoin, 9));
    }

    [Fact]
    public void The_first_registration_wins_and_ChangeTheme_reaches_every_module_once()
    {
        var a = new Probe { Name = "a" };
        var b = new Probe { Name = "b" };
        // If this registration replaced the first one, b would log "b:ChangeTheme" through the
        // lambda instead of "b:theme" through the override.
        b.Handle(MsgID.ChangeTheme); // already taken by the constructor: ignored
        var log = new List<string>();

        MsgCenter.Send(MsgID.ChangeTheme);

        Assert.Equal(["a:theme"], a.Seen);
        Assert.Equal(["b:theme"], b.Seen);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_is_consulted_by_it()
    {
        var late = new Probe { Name = "late" };
        // Detaching takes the probe off the listener list but does not stop it from registering
        // handlers. It hears Play only because the first handler adds it back mid-dispatch, so the
        // dispatcher must not loop over a fixed copy or an enumerator that fails on change.
        late.Detach();
        late.Handle(MsgID.Play);
        var first = new Probe();
        first.AddHandler((ushort)MsgID.Play, _ =>
        {
            MsgDispatcher.AddListener(late);
            return null;
        });

        MsgCenter.Send(MsgID.Play);

        Assert.Equal(["late:Play"], late.Seen);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void IntResult_is_true_only_for_one(int value, bool expected) =>
        Assert.Equal(expected, IntResult.Create(value).AsBool());

    [Fact]
    public void Result_forms_follow_their_shapes()
    {
        // The value is 2^32 + 2. AsInt keeps the low 32 bits and gives 2, while AsBool is true
        // although the value is not 1, unlike IntResult. Floats are cut towards zero: 0.999
        // becomes 0 and -3.7 becomes -3.
        var l = LongResult.Create(0x1_0000_0002);
        Assert.True(l.AsBool());
        Assert.Equal(2, l.AsInt());
        var f = FloatResult.Create(0.999f);
        Assert.Equal(0, f.AsInt());
        Assert.False(f.AsBool());
        Assert.True(FloatResult.True().AsBool());
        Assert.Equal(-3, FloatResult.Create(-3.7f).AsLong());
        Assert.Equal("True", BoolResult.Create(true).AsString());
        Assert.Equal(1, BoolResult.Create(true).AsInt());
        var s = StrResult.Create("abc");
        Assert.Equal((0, false, "abc"), (s.AsInt(), s.AsBool(), s.AsString()));
        Assert.Throws<NotSupportedException>(() => TaskListResult.Create(null).AsInt());
    }

    [Fact]
    public void Records_are_cleared_when_given_back()
    {
        // The test keeps its reference after the give-back only to look at the cleared fields. A
        // delegate or target left in an idle record would stay reachable through the pool.
        var fly = FlyArgs.Create(MsgID.PlayLoopBeizer, () => { }, new(1, 2), new(3, 4), new object(), "_Coin", 2f);
        ObjectPool.GiveBack(fly);
        Assert.Null(fly._OnDone);
        Assert.Null(fly._Target);
        Assert.Null(fly._Icon);
        Assert.Equal(System.Numerics.Vector2.Zero, fly._To);
        Assert.Equal((MsgID)0, fly.Id);
    }

    [Fact]
    public void Helpers_send_the_messages_they_name()
    {
        var p = new Probe { Name = "p", Answer = _ => IntResult.Create(77) };
        // UseCoin is missing from this list because it gets its own handler below, which is why it
        // leaves no entry in Seen. AddCoinLogged accounts for two entries, InCome followed by
        // UmengLog.
        foreach (var id in new[] { MsgID.InCome, MsgID.UmengLog, MsgID.GetCoin, MsgID.HasVideo, MsgID.PlayClipSound, MsgID.CompleteTask })
            p.Handle(id);
        string? text = null;
        p.AddHandler((ushort)MsgID.UseCoin, a => { text = (a as IntArgs)?._Value.ToString(); return null; });

        MsgCenter.AddCoinLogged(5, "shop");
        MsgCenter.PlaySound("通用-金币");
        MsgCenter.UseCoin(12);
        MsgCenter.Send(MsgID.CompleteTask, TaskType.Daily_PlayGame, 1, true);

        Assert.Equal(77, MsgCenter.GetCoin());
        Assert.False(MsgCenter.HasVideo()); // 77 is not 1
        Assert.Equal(["p:InCome", "p:UmengLog", "p:PlayClipSound", "p:CompleteTask", "p:GetCoin", "p:HasVideo"], p.Seen);
        Assert.Equal("12", text);
    }

    [Fact]
    public void Plain_value_helpers_answer_a_default_when_nobody_handles_them()
    {
        // No module exists in this test, so the underlying Send answers null and the helpers must
        // turn that into 0 or false.
        Assert.Equal(0, MsgCenter.GetCoin());
        Assert.False(MsgCenter.HasInterstitial());
        Assert.Equal(0, MsgCenter.GetTaskRedCount());
    }
}
