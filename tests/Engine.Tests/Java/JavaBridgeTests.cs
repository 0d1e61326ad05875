/*
 * Tests the bridge between engine code and Java objects, using a fake runtime in place of a Java
 * side. NewRig builds a host, installs the fake runtime and adds a component that logs what it
 * receives; JavaObject.Create then reaches that runtime without being handed the host, so the rig
 * must exist first. Calls go straight into EchoObject.Invoke and return an answer, while messages
 * travel the other way through the host's queue and reach the receiver only when a frame runs. The
 * tests pin that delay, the handling of failed or unclaimed messages, and the types allowed in
 * each direction.
 */
using Engine;
using Engine.Java;

namespace Engine.Tests.Java;

public sealed class JavaBridgeTests
{
    /// <summary>A Java object whose one method posts a message back, as a plugin finishing at once would.</summary>
    private sealed class EchoObject : JavaObject
    {
        private readonly NativeMessageQueue _queue;

        public EchoObject(NativeMessageQueue queue) => _queue = queue;

        public override string ClassName => "test.Echo";

        /// <summary>
        /// Holds one argument array for each call that got as far as Invoke, so a call the bridge
        /// refuses beforehand leaves no entry.
        /// </summary>
        public readonly List<object?[]> Calls = new();

        protected override object? Invoke(string method, object?[] args)
        {
            Calls.Add(args);
            // Post returns object, which makes object the type of the whole switch. So 7 stays a
            // boxed int and the larger number a boxed long; without an object arm the int would be
            // widened to long and Call<int> would see another type.
            return method switch
            {
                "echo" => Post((string)args[0]!),
                "count" => 7,
                "big" => 2_147_483_648L,
                "none" => null,
                _ => throw new JavaException("java.lang.NoSuchMethodError: " + method),
            };
        }

        private object? Post(string text)
        {
            _queue.Post("Receiver", "OnText", text);
            return null;
        }
    }

    private sealed class Runtime : IJavaRuntime
    {
        public EchoObject? Made;
        /// <summary>
        /// NewRig sets this before it installs the runtime, because NewObject passes it on to the
        /// object it makes.
        /// </summary>
        public NativeMessageQueue Queue = null!;

        /// <summary>
        /// The comparison is case-sensitive, so "test.echo" ends in the exception.
        /// </summary>
        public JavaObject NewObject(string className) =>
            className == "test.Echo" ? Made = new EchoObject(Queue) : throw new JavaException("java.lang.ClassNotFoundException: " + className);
    }

    private sealed class Receiver : Component, INativeMessageReceiver
    {
        public readonly List<string> Got = new();
        public string? ThrowOn;

        public bool ReceiveNativeMessage(string method, string message)
        {
            // Returning false tells the queue that the message was not taken; it then counts as
            // undelivered.
            if (method != "OnText")
            {
                return false;
            }
            // Logged before the possible throw, so a message whose handling fails still appears,
            // with the frame it came in, such as "a@1".
            Got.Add(message + "@" + Time.FrameCount);
            if (message == ThrowOn)
            {
                throw new InvalidOperationException("listener failed");
            }
            return true;
        }
    }

    private static (EngineHost host, Runtime rt, Receiver rec) NewRig()
    {
        var host = new EngineHost(new ManualClock());
        var rt = new Runtime { Queue = host.NativeMessages };
        host.Java = rt;
        // The object's name is the address that Post uses, so it must stay equal to the "Receiver"
        // in EchoObject.Post.
        var rec = new GameObject("Receiver").AddComponent<Receiver>();
        return (host, rt, rec);
    }

    [Fact]
    public void A_message_posted_inside_a_call_arrives_at_the_start_of_the_next_frame_not_inside_the_call()
    {
        (EngineHost host, _, Receiver rec) = NewRig();
        host.RunFrames(1);
        JavaObject echo = JavaObject.Create("test.Echo");

        echo.Call("echo", "a");
        echo.Call("echo", "b");
        Assert.Empty(rec.Got);

        host.RunFrames(1);
        Assert.Equal(new[] { "a@2", "b@2" }, rec.Got);
        // One more frame shows that delivered messages have left the queue and do not come again.
        host.RunFrames(1);
        Assert.Equal(2, rec.Got.Count);
    }

    [Fact]
    public void A_throwing_receiver_costs_only_its_own_message()
    {
        (EngineHost host, _, Receiver rec) = NewRig();
        rec.ThrowOn = "a";
        var errors = new List<Exception>();
        Action<Exception> onError = errors.Add;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay attached during other tests.
        EngineHost.UnhandledException += onError;
        try
        {
            host.NativeMessages.Post("Receiver", "OnText", "a");
            host.NativeMessages.Post("Receiver", "OnText", "b");
            host.RunFrames(1);
        }
        finally
        {
            EngineHost.UnhandledException -= onError;
        }
        Assert.Equal(new[] { "a@1", "b@1" }, rec.Got);
        Assert.Single(errors);
    }

    /// <summary>
    /// The first case names no existing object; the second finds the object, but its receiver
    /// answers false.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnText")]
    [InlineData("Receiver", "OnOther")]
    public void A_message_without_a_receiver_is_counted_and_dropped(string objectName, string method)
    {
        (EngineHost host, _, Receiver rec) = NewRig();
        host.NativeMessages.Post(objectName, method, "x");
        host.RunFrames(1);
        Assert.Empty(rec.Got);
        Assert.Equal(1, host.NativeMessages.Undelivered);
        Assert.Equal(0, host.NativeMessages.Count);
    }

    [Fact]
    public void Answers_are_typed_and_a_wrong_type_or_an_unknown_name_fails_loudly()
    {
        NewRig();
        JavaObject echo = JavaObject.Create("test.Echo");
        Assert.Equal(7, echo.Call<int>("count"));
        Assert.Equal(2_147_483_648L, echo.Call<long>("big"));
        Assert.Null(echo.Call<string>("none"));
        // No conversion is made: an int is not turned into a string, null does not become 0, and
        // method names are case-sensitive.
        Assert.Throws<JavaException>(() => echo.Call<string>("count"));
        Assert.Throws<JavaException>(() => echo.Call<int>("none"));
        Assert.Throws<JavaException>(() => echo.Call("Count"));
        Assert.Throws<JavaException>(() => JavaObject.Create("test.echo"));
    }

    [Fact]
    public void Only_strings_ints_longs_and_int_arrays_cross_to_Java()
    {
        (_, Runtime rt, _) = NewRig();
        JavaObject echo = JavaObject.Create("test.Echo");
        echo.Call<int>("count", "s", 1, 2L, new[] { 1, 2 }, null);
        Assert.Equal(new object?[] { "s", 1, 2L, new[] { 1, 2 }, null }, rt.Made!.Calls[0]);
        Assert.Throws<ArgumentException>(() => echo.Call("count", 1.5f));
        Assert.Throws<ArgumentException>(() => echo.Call("count", true));
        // The float and bool calls threw before reaching Invoke, so only the first call was
        // recorded.
        Assert.Single(rt.Made.Calls);
    }

    [Fact]
    public void Without_a_Java_side_every_class_is_unknown()
    {
        _ = new EngineHost(new ManualClock());
        Assert.Throws<JavaException>(() => JavaObject.Create("com.example.Anything"));
    }
}
