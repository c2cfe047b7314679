// Game singletons belong to one world at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Varnelo.Tests
{
    using System.Diagnostics;
    using System.Runtime.CompilerServices;

    /// <summary>
    /// A failed Debug.Assert ends the process by default, taking the whole run with it; in the tests it
    /// throws instead, so the test that broke an invariant fails and says which.
    /// </summary>
    internal static class DebugAsserts
    {
        private sealed class Throwing : TraceListener
        {
            public override void Fail(string message, string detailMessage) =>
                throw new DebugAssertException(string.IsNullOrEmpty(detailMessage) ? message : message + ": " + detailMessage);

            public override void Write(string message) { }
            public override void WriteLine(string message) { }
        }

        [ModuleInitializer]
        internal static void Install()
        {
            Trace.Listeners.Clear();
            Trace.Listeners.Add(new Throwing());
        }
    }

    public sealed class DebugAssertException(string message) : Exception("Debug.Assert failed: " + message);
}
