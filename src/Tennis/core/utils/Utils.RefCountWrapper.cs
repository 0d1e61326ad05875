public static partial class Utils
{
    /// <summary>A reference count around a value; what happens at zero is up to the callbacks.</summary>
    public sealed class RefCountWrapper<T>
    {
        /// <summary>
        /// Starts at one, so the creator already holds a reference and balances it with its own
        /// SubRef.
        /// </summary>
        private int refCount = 1;
        private readonly T substance;
        private readonly Action? onAddRef;
        private readonly Action? onSubRef;

        public RefCountWrapper(T substance, Action? onAddRef, Action? onSubRef)
        {
            this.substance = substance;
            this.onAddRef = onAddRef;
            this.onSubRef = onSubRef;
        }

        public int RefCount => refCount;

        public T Substance => substance;

        public void AddRef()
        {
            refCount++;
            // Runs after the count changes, so a callback reading RefCount sees 2 on the first
            // AddRef, and 0 on the last SubRef.
            onAddRef?.Invoke();
        }

        public void SubRef()
        {
            refCount--;
            onSubRef?.Invoke();
        }
    }
}
