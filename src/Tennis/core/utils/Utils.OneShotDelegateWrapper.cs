public static partial class Utils
{
    /// <summary>A procedure with its argument that runs at most once.</summary>
    public sealed class OneShotDelegateWrapper
    {
        public delegate void InnerProc(object? arg);

        private object? arg;
        private bool isInvoked;
        private InnerProc? proc;

        public OneShotDelegateWrapper(InnerProc? proc, object? arg)
        {
            this.proc = proc;
            this.arg = arg;
        }

        public void Invoke()
        {
            // A null proc is accepted; Invoke then only marks the wrapper as used.
            if (proc != null && !isInvoked)
            {
                proc(arg);
            }
            isInvoked = true;
            // Dropping both references lets the procedure's target and the argument be collected
            // while the wrapper is still held.
            proc = null;
            arg = null;
        }
    }
}
