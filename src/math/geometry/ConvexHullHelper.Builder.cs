using System.Numerics;
using Kelvane.Containers.Collections;
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

public static partial class ConvexHullHelper
{
    /// <summary>Grows a hull from a tetrahedron, one outside point at a time.</summary>
    /// <typeparam name="T">
    /// An integer wide enough to tell exactly which side of a face a point is on. Rounded tests contradict each other
    /// on nearly coplanar points, which folds the hull.
    /// </typeparam>
    private readonly struct Builder<T>(RawList<FixVector3> points, RawList<int> triangles)
        where T : struct, IBinaryInteger<T>
    {
        /// <summary>The points not yet on the hull that lie strictly in front of some triangle.</summary>
        private readonly RawList<int> candidates = CommonResources.GetIntList();

        /// <summary>The index pairs of the rim around the triangles that a new point replaces.</summary>
        private readonly RawList<int> edges = CommonResources.GetIntList();

        public void Build()
        {
            if (candidates.Capacity < points.Count - 4)
                candidates.Capacity = points.Count - 4;

            var centroid = ComputeInitialTetrahedron();
            RemoveInsidePoints();
            while (candidates.Count > 0 && TryTakeOutsidePoint(out var pointIndex))
            {
                RemoveVisibleTriangles(points.Elements[pointIndex]);
                CloseHole(pointIndex, centroid);
                RemoveInsidePoints();
            }

            CommonResources.GiveBack(candidates);
            CommonResources.GiveBack(edges);
        }

        /// <summary>
        /// Makes the first four triangles and the candidates, and returns a point inside every later hull.
        /// </summary>
        private FixVector3 ComputeInitialTetrahedron()
        {
            var (a, b) = GetExtremesAlongX();
            RequireVolume(a != b);

            var ab = points[b] - points[a];
            var across = Cross(ab, Up);
            if (across.LengthSquared() < Toolbox.Epsilon)
                across = Cross(ab, Right);
            var c = GetFarthestPoint(across, points[a]);
            RequireVolume(c != a && c != b);

            var d = GetFarthestPoint(Cross(ab, points[c] - points[a]), points[a]);
            RequireVolume(d != a && d != b && d != c);

            var centroid = (points[a] + points[b] + points[c] + points[d]) * F64.C0p25;
            AddInitialFace(a, b, c, opposite: d, centroid);
            AddInitialFace(a, b, d, opposite: c, centroid);
            AddInitialFace(a, c, d, opposite: b, centroid);
            AddInitialFace(b, c, d, opposite: a, centroid);

            for (var i = 0; i < points.Count; i++)
            {
                if (i != a && i != b && i != c && i != d)
                    candidates.Add(i);
            }
            return centroid;
        }

        private (int Minimum, int Maximum) GetExtremesAlongX()
        {
            var (minimum, maximum) = (0, 0);
            var (minimumX, maximumX) = (Fix64.MaxValue, -Fix64.MaxValue);
            for (var i = 0; i < points.Count; i++)
            {
                var x = points.Elements[i].x;
                if (x > maximumX)
                    (maximum, maximumX) = (i, x);
                else if (x < minimumX)
                    (minimum, minimumX) = (i, x);
            }

            // A point that raises the maximum is never tested as the minimum, so both can be copies of one point.
            return (points[minimum] == points[maximum] ? 0 : minimum, maximum);
        }

        /// <summary>The index of the point farthest to either side of a plane. Ties go to the front.</summary>
        private int GetFarthestPoint(FixVector3 normal, FixVector3 pointOnPlane)
        {
            GetExtremePoints(
                normal,
                out var maximumDot,
                out var minimumDot,
                out var maximumIndex,
                out var minimumIndex
            );
            var offset = Dot(normal, pointOnPlane);
            return Fix64.Abs(offset - minimumDot) > Fix64.Abs(offset - maximumDot) ? minimumIndex : maximumIndex;
        }

        private void GetExtremePoints(
            FixVector3 direction,
            out Fix64 maximumDot,
            out Fix64 minimumDot,
            out int maximumIndex,
            out int minimumIndex
        )
        {
            maximumIndex = minimumIndex = 0;
            maximumDot = minimumDot = Dot(points[0], direction);
            for (var i = 1; i < points.Count; i++)
            {
                var dot = Dot(points.Elements[i], direction);
                if (dot > maximumDot)
                    (maximumIndex, maximumDot) = (i, dot);
                else if (dot < minimumDot)
                    (minimumIndex, minimumDot) = (i, dot);
            }
        }

        private void AddInitialFace(int a, int b, int c, int opposite, FixVector3 centroid)
        {
            var volume = Dot(points[a] - centroid, Cross(points[c] - points[a], points[b] - points[a]));
            RequireVolume(Fix64.Abs(volume) >= Toolbox.BigEpsilon);

            // That volume cannot be trusted for a wide set: it wraps, and rounding alone can make it pass. The centroid
            // decides every winding, so a set too flat to hold it strictly inside has no hull.
            var face = new Face<T>(points[a], points[b], points[c]);
            var side = T.Sign(face.Height(centroid));
            RequireVolume(side != 0 && side == T.Sign(face.Height(points[opposite])));
            if (side > 0)
                (a, b) = (b, a);
            AddTriangle(a, b, c);
        }

        /// <summary>Drops the candidates that are on or behind every triangle.</summary>
        private void RemoveInsidePoints()
        {
            var undecided = CommonResources.GetIntList();
            undecided.AddRange(candidates);
            candidates.Clear();
            for (var i = 0; i < triangles.Count && undecided.Count > 0; i += 3)
            {
                var face = FindNormal(i);
                for (var k = undecided.Count - 1; k >= 0; k--)
                {
                    if (face.Height(points.Elements[undecided.Elements[k]]) > T.Zero)
                    {
                        candidates.Add(undecided.Elements[k]);
                        undecided.FastRemoveAt(k);
                    }
                }
            }
            CommonResources.GiveBack(undecided);
        }

        /// <summary>Takes the highest candidate above the first triangle that has any.</summary>
        private bool TryTakeOutsidePoint(out int pointIndex)
        {
            for (var i = 0; i < triangles.Count; i += 3)
            {
                var position = GetExtremePoint(FindNormal(i));
                if (position >= 0)
                {
                    pointIndex = candidates.Elements[position];
                    candidates.FastRemoveAt(position);
                    return true;
                }
            }
            pointIndex = -1;
            return false;
        }

        /// <summary>The position of the first highest candidate strictly in front of a face, or −1.</summary>
        private int GetExtremePoint(in Face<T> face)
        {
            var position = -1;
            var highest = T.Zero;
            for (var k = 0; k < candidates.Count; k++)
            {
                var height = face.Height(points.Elements[candidates.Elements[k]]);
                if (height > highest)
                    (position, highest) = (k, height);
            }
            return position;
        }

        private void RemoveVisibleTriangles(in FixVector3 point)
        {
            edges.Clear();
            for (var i = triangles.Count - 3; i >= 0; i -= 3)
            {
                if (!IsTriangleVisibleFromPoint(i, point))
                    continue;

                MaintainEdge(triangles[i], triangles[i + 1]);
                MaintainEdge(triangles[i], triangles[i + 2]);
                MaintainEdge(triangles[i + 1], triangles[i + 2]);
                // Back to front, so that the last triple moves into the gap in its own order.
                triangles.FastRemoveAt(i + 2);
                triangles.FastRemoveAt(i + 1);
                triangles.FastRemoveAt(i);
            }
        }

        /// <summary>Adds an edge to the rim, or removes it when the triangle on its other side has gone too.</summary>
        private void MaintainEdge(int a, int b)
        {
            for (var i = edges.Count - 2; i >= 0; i -= 2)
            {
                var edge = (edges.Elements[i], edges.Elements[i + 1]);
                if (edge == (a, b) || edge == (b, a))
                {
                    edges.FastRemoveAt(i + 1);
                    edges.FastRemoveAt(i);
                    return;
                }
            }
            edges.Add(a);
            edges.Add(b);
        }

        private void CloseHole(int pointIndex, in FixVector3 centroid)
        {
            var firstNew = triangles.Count;
            for (var i = 0; i < edges.Count; i += 2)
                AddTriangle(edges.Elements[i], edges.Elements[i + 1], pointIndex);
            VerifyWindings(firstNew, centroid);
        }

        private void VerifyWindings(int first, in FixVector3 centroid)
        {
            for (var i = first; i < triangles.Count; i += 3)
            {
                if (IsTriangleVisibleFromPoint(i, centroid))
                    (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
            }
        }

        /// <summary>
        /// A point in a triangle's plane sees it, so coplanar triangles are replaced by the new point's fan.
        /// </summary>
        private bool IsTriangleVisibleFromPoint(int i, in FixVector3 point) => FindNormal(i).Height(point) >= T.Zero;

        private Face<T> FindNormal(int i) =>
            new(points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]]);

        private void AddTriangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        private static void RequireVolume(bool condition)
        {
            if (!condition)
                throw new ArgumentException("Point set is degenerate; convex hulls must have volume.");
        }
    }

    /// <summary>The plane of a triangle (a, b, c), with the unrounded normal (c − a) × (b − a).</summary>
    private readonly struct Face<T>
        where T : struct, IBinaryInteger<T>
    {
        private readonly FixVector3 origin;
        private readonly (T X, T Y, T Z) normal;

        public Face(in FixVector3 a, in FixVector3 b, in FixVector3 c)
        {
            origin = a;
            var ab = OffsetOf(b);
            var ac = OffsetOf(c);
            normal = (ac.Y * ab.Z - ac.Z * ab.Y, ac.Z * ab.X - ac.X * ab.Z, ac.X * ab.Y - ac.Y * ab.X);
        }

        /// <summary>(point − a) · normal, which is positive in front of the face.</summary>
        public T Height(in FixVector3 point)
        {
            var offset = OffsetOf(point);
            return offset.X * normal.X + offset.Y * normal.Y + offset.Z * normal.Z;
        }

        private (T X, T Y, T Z) OffsetOf(in FixVector3 point)
        {
            var offset = point - origin;
            return (
                T.CreateTruncating(offset.x.RawValue),
                T.CreateTruncating(offset.y.RawValue),
                T.CreateTruncating(offset.z.RawValue)
            );
        }
    }
}
