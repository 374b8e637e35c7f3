/*
 * Checks how the message bus turns a method name into calls on the behaviours of an object. The
 * small behaviours at the top write down what they hear, and the tests send to an object or a tag
 * and compare those journals. Sends that find no receiver are judged by the engine's log, as they
 * must not throw. Each test gets its own engine, because xUnit makes a new instance of the class
 * for each one.
 */
using Moonlit.Platform;

namespace Moonlit.Platform.Tests.Messaging;

public sealed record Info(int Value);

public class Listener : Behaviour
{
    public readonly List<string> Heard = new();
    public void Ping() => Heard.Add("Ping");
    /// <summary>
    /// Two overloads share the name Take, so the journal entry tells which of them the bus picked
    /// for the argument's type.
    /// </summary>
    public void Take(int n) => Heard.Add($"int {n}");
    public void Take(float f) => Heard.Add($"float {f}");
    public void Flag(bool b) => Heard.Add($"bool {b}");
    public void Record(Info i) => Heard.Add($"info {i.Value}");
    public void Anything(object o) => Heard.Add($"object {o}");
    public void Bare() => Heard.Add("bare");
    /// <summary>
    /// Static, so it outlives a single test and is shared by the listeners; a test has to compare
    /// it with the value read beforehand.
    /// </summary>
    public static int StaticCalls;
    public static void Global() => StaticCalls++;
}

public class SecondListener : Behaviour
{
    public readonly List<string> Heard = new();
    public void Ping() => Heard.Add("Ping2");
}

public class Relay : Behaviour
{
    public List<string> Journal = new();
    public void Outer()
    {
        Journal.Add("outer start");
        // Sends to its own object, so the entry from Inner lands between the two of Outer only if
        // the call is made at once. A queued message would come after "outer end".
        Engine.Messages.Send(SceneObject, "Inner");
        Journal.Add("outer end");
    }
    public void Inner() => Journal.Add("inner");
}

public class MessageBusTests
{
    private readonly Engine _engine = TestEngine.Create();

    /// <summary>
    /// The object must be in the scene for a send by tag to find it; the listener is returned so
    /// that a test can read its journal.
    /// </summary>
    private (SceneObject, Listener) Target(string tag = "Ctl")
    {
        var o = new SceneObject("ctl") { Tag = tag };
        var l = o.AddBehaviour<Listener>();
        _engine.Scene.Add(o);
        return (o, l);
    }

    [Fact]
    public void Every_behaviour_with_a_handler_of_that_name_is_called()
    {
        var (o, l) = Target();
        var second = o.AddBehaviour<SecondListener>();
        _engine.Messages.Send(o, "Ping");
        Assert.Equal(new[] { "Ping" }, l.Heard);
        Assert.Equal(new[] { "Ping2" }, second.Heard);
    }

    [Fact]
    public void Arguments_reach_the_handler_whose_parameter_fits_and_those_without_parameters()
    {
        var (o, l) = Target();
        _engine.Messages.Send(o, "Take", 3);
        _engine.Messages.Send(o, "Take", 2.5f);
        _engine.Messages.Send(o, "Flag", true);
        _engine.Messages.Send(o, "Record", new Info(7));
        _engine.Messages.Send(o, "Anything", 5);
        // Bare takes no parameter and is still called; the 9 is dropped.
        _engine.Messages.Send(o, "Bare", 9);
        Assert.Equal(new[] { "int 3", "float 2.5", "bool True", "info 7", "object 5", "bare" }, l.Heard);
    }

    [Fact]
    public void A_message_sent_inside_a_handler_is_handled_before_the_outer_handler_goes_on()
    {
        var o = new SceneObject("relay");
        var r = o.AddBehaviour<Relay>();
        _engine.Scene.Add(o);
        _engine.Messages.Send(o, "Outer");
        Assert.Equal(new[] { "outer start", "inner", "outer end" }, r.Journal);
    }

    [Theory]
    [InlineData("Nope", "Nope")]
    [InlineData("Take", "Take")] // a bool fits neither Take(int) nor Take(float)
    public void A_missing_receiver_writes_one_error_naming_the_message_and_the_sender_goes_on(string message, string named)
    {
        var (o, l) = Target();
        // Entries logged before the sends are skipped by this count, so the single error found
        // belongs to them. The Ping that follows shows that a miss does not stop the sender.
        int before = _engine.Log.Entries.Count;
        _engine.Messages.Send(o, message, false);
        _engine.Messages.Send(o, "Ping");
        var errors = _engine.Log.Entries.Skip(before).Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains(named, errors[0].Message);
        Assert.Equal(new[] { "Ping" }, l.Heard);
    }

    [Fact]
    public void Sending_to_a_missing_tag_logs_and_does_not_throw()
    {
        // No object has been added in this test, so the tag finds nothing and the log line must
        // name both the message and the tag.
        _engine.Messages.SendToTag(_engine.Scene, "GameController", "StopMusic");
        Assert.Contains(_engine.Log.Lines, l => l.Contains("StopMusic") && l.Contains("GameController"));
    }

    [Fact]
    public void Lookup_by_tag_happens_at_every_send_so_a_recreated_controller_is_found()
    {
        var (first, l1) = Target("Board");
        _engine.Messages.SendToTag(_engine.Scene, "Board", "Ping");
        // The second object takes the same tag with no tick in between. The destroyed one must
        // already be out of the lookup, or the second Ping would reach the first listener.
        first.Destroy();
        var (_, l2) = Target("Board");
        _engine.Messages.SendToTag(_engine.Scene, "Board", "Ping");
        Assert.Single(l1.Heard);
        Assert.Single(l2.Heard);
    }

    [Fact]
    public void A_behaviour_added_after_a_send_is_seen_by_the_next_send()
    {
        var (o, _) = Target();
        _engine.Messages.Send(o, "Ping");
        // The first send has already looked at this object, so handlers remembered from it would
        // leave the new behaviour out.
        var late = o.AddBehaviour<SecondListener>();
        _engine.Messages.Send(o, "Ping");
        Assert.Single(late.Heard);
    }

    [Fact]
    public void An_inactive_object_receives_nothing_and_the_miss_is_logged()
    {
        var (o, l) = Target();
        o.SetActive(false);
        _engine.Messages.Send(o, "Ping");
        Assert.Empty(l.Heard);
        // The log must give the reason too, so that a hidden receiver can be told from a missing
        // handler.
        Assert.Contains(_engine.Log.Lines, x => x.Contains("Ping") && x.Contains("inactive"));
    }

    [Fact]
    public void Public_static_procedures_are_reachable_as_messages()
    {
        var (o, _) = Target();
        int before = Listener.StaticCalls;
        _engine.Messages.Send(o, "Global");
        Assert.Equal(before + 1, Listener.StaticCalls);
    }
}
