namespace MyGameData
{
    /// <summary>A ground triangle at run time, with the path finder's search fields.</summary>
    public sealed class Triangle
    {
        public VInt3 A;
        public VInt3 B;
        public VInt3 C;
        public int index;
        public VInt3 Center;
        public bool centerCaculated;
        public Triangle? neighborA;
        public Triangle? neighborB;
        public Triangle? neighborC;
        public int neighbourI_A = -1;
        public int neighbourI_B = -1;
        public int neighbourI_C = -1;
        public int id = -1;
        public Triangle? father;
        public Triangle? next;
        public VInt F;
        public VInt H;
        public VInt G;
        public bool finished;

        /// <summary>The incentre, computed once: corners weighted by the opposite side, truncated.</summary>
        public VInt3 getCenterPosition()
        {
            if (centerCaculated) return Center;
            long a = (B - C).magnitude, b = (A - C).magnitude, c = (A - B).magnitude;
            long p = a + b + c;
            Center = p == 0
                ? VInt3.zero
                : new VInt3((int)((a * A.x + b * B.x + c * C.x) / p), (int)((a * A.y + b * B.y + c * C.y) / p),
                    (int)((a * A.z + b * B.z + c * C.z) / p));
            centerCaculated = true;
            return Center;
        }

        public void Reset()
        {
            F = 0;
            H = 0;
            G = 0;
            centerCaculated = false;
            getCenterPosition();
            neighborA = null;
            neighborB = null;
            neighborC = null;
            father = null;
            next = null;
            finished = false;
        }

        public void ResetPathInfo()
        {
            F = 0;
            H = 0;
            G = 0;
            father = null;
            next = null;
            finished = false;
        }
    }
}
