/*
 * Checks that NativeBridge finds a registered object by class name, calls its methods by name with
 * converted arguments, and turns failures into NativeBridgeException. The constructor registers a
 * small fake class before each test and Dispose removes it, since the registry is static and
 * outlives the test instance.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class NativeBridgeTests : IDisposable
{
    private const string ClassName = "com.example.test.Retriever";

    /// <summary>
    /// The bridge looks these methods up by their exact spelling, so renaming one breaks the string
    /// calls below.
    /// </summary>
    private sealed class Retriever
    {
        public int Calls;

        public static string getId(object? context) => "id-" + (context ?? "none");

        public long add(long a, long b)
        {
            Calls++;
            return a + b;
        }

        public static bool isInEurope() => true;

        public static void fail() => throw new InvalidOperationException("native crash");
    }

    public NativeBridgeTests() => NativeBridge.Register(ClassName, new Retriever());

    public void Dispose() => NativeBridge.Unregister(ClassName);

    [Fact]
    public void Calls_static_and_instance_methods_by_name_with_converted_arguments()
    {
        // The brackets pass one argument that is null; a bare null could be taken as the argument
        // array itself.
        Assert.Equal("id-none", NativeBridge.CallStatic<string>(ClassName, "getId", [null]));
        Assert.Equal("id-ctx", NativeBridge.CallStatic<string>(ClassName, "getId", "ctx"));
        // add is an instance method, so the call runs on the object given to Register.
        Assert.Equal(5L, NativeBridge.CallStatic<long>(ClassName, "add", 2, 3)); // ints widen to long
        Assert.Equal(5, NativeBridge.CallStatic<int>(ClassName, "add", 2, 3)); // result narrows to the asked type
        Assert.True(NativeBridge.CallStatic<bool>(ClassName, "isInEurope"));
    }

    [Theory]
    [InlineData("com.example.Missing", "getId", "No native class com.example.Missing")]
    [InlineData(ClassName, "nope", "has no method nope")]
    [InlineData(ClassName, "fail", "failed: native crash")]
    public void Failures_are_catchable_bridge_exceptions(string className, string method, string fragment)
    {
        var e = Assert.Throws<NativeBridgeException>(() => NativeBridge.CallStatic(className, method));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Bad_arguments_and_result_types_fail_clearly()
    {
        // Covers both directions of conversion: "x" cannot become a long, and a bool result cannot
        // become a DateTime.
        Assert.Throws<NativeBridgeException>(() => NativeBridge.CallStatic<long>(ClassName, "add", "x", 1));
        Assert.Throws<NativeBridgeException>(() => NativeBridge.CallStatic<DateTime>(ClassName, "isInEurope"));
        // The exception thrown by the target must survive as InnerException, so callers can still
        // see its type.
        var inner = Assert.Throws<NativeBridgeException>(() => NativeBridge.CallStatic(ClassName, "fail")).InnerException;
        Assert.IsType<InvalidOperationException>(inner);
    }
}
