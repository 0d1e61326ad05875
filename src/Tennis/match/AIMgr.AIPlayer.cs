namespace Tennis;

public partial class AIMgr
{
    /// <summary>The one AI player of a match: its settings from the "ai" row and the tree's decision state.</summary>
    public class AIPlayer
    {
        public uint playerId;
        public E_AIType aiType;
        public bool returnToCenter;
        public float reactTime;
        public float volleyRate;
        public bool isServing;
        public bool isHitDecisionMade;
        public bool isPlayingVolley;
        public E_ServeState serveState;
        public uint lastServeTurnId;
        public Engine.BehaviourTrees.BehaviourTreeOwner? bt;
        public int bevelAngle_left_rate;
        public int bevelAngle_right_rate;
        public float near_placement;
        public float ball_near;
        public bool isHitLeftBevelAngle;
        public bool isHitRightBevelAngle;
        public float[] intervalNearPlacement = new float[2];
        public float[] intervalBallNear = new float[2];

        /// <summary>The random source the draws come from (its free stream only).</summary>
        internal RandomMgr? Random;

        /// <summary>A value between the bounds in either order, drawn in hundredths of the width from the free stream; never the lower bound unless the bounds are equal.</summary>
        public float GetRanomValue(float minValue, float maxValue)
        {
            int r = (Random ?? App.LockStepRandom!).NextFree(1, 101);
            float lo = Math.Min(minValue, maxValue);
            float hi = Math.Max(minValue, maxValue);
            float v = lo + (Math.Abs(maxValue - minValue) / 100f) * r;
            return Math.Clamp(v, lo, hi);
        }

        public float GetRandomBallNear() => GetRanomValue(intervalBallNear[0], intervalBallNear[1]);

        public float GetRandomNearPlacement() => GetRanomValue(intervalNearPlacement[0], intervalNearPlacement[1]);
    }
}
