public static partial class Utils
{
    /// <summary>Lexicographic comparison over boolean criteria, most significant first; up to 63 between resets.</summary>
    public sealed class ComparerBuilder
    {
        private ulong comp1;
        private ulong comp2;
        private int current = 1;

        /// <summary>Adds one criterion; true once the two sides differ.</summary>
        public bool TryJudgement(bool j1, bool j2)
        {
            if (current >= 64)
            {
                throw new InvalidOperationException("ComparerBuilder holds at most 63 judgements");
            }
            comp1 = (comp1 << 1) | (j1 ? 1UL : 0UL);
            comp2 = (comp2 << 1) | (j2 ? 1UL : 0UL);
            current++;
            return comp1 != comp2;
        }

        /// <summary>-1 when the first side wins, else 1 (also on a tie).</summary>
        public int GetResult() => comp1 > comp2 ? -1 : 1;

        public void Reset()
        {
            current = 1;
            comp1 = 0;
            comp2 = 0;
        }
    }
}
