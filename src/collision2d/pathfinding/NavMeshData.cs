namespace Kelvane.Collision2D.PathFinding;

/// <summary>The contents of a nav-mesh document; see docs/nav-mesh-format.md.</summary>
[Serializable]
public class NavMeshData
{
    /// <summary>For the game's own use; the path finder treats agents as points.</summary>
    public LFloat agentRadius = LFloat.half;

    /// <summary>Three vertex indices for each triangle, clockwise seen from above.</summary>
    public int[]? pathTriangles;
    public LVector3[]? pathVertices;
    public LFloat startX;
    public LFloat startZ;
    public LFloat endX;
    public LFloat endZ;
    public int mapID;
    public LFloat width;
    public LFloat height;

    /// <summary>Normalises the data in place. A second call with a scale other than 1 scales it again.</summary>
    public void check(int scale)
    {
        amendmentSameVector(pathTriangles, pathVertices);
        scaleVector(pathVertices, scale);
        width = LMath.Abs(endX - startX);
        height = LMath.Abs(endZ - startZ);
    }

    /// <summary>Points every index at the first vertex with its position, so that touching triangles connect.</summary>
    public void amendmentSameVector(int[]? indexs, LVector3[]? vertices)
    {
        if (indexs is null || vertices is null)
            return;
        var firstAt = new Dictionary<LVector3, int>();
        for (var i = 0; i < vertices.Length; i++)
            firstAt.TryAdd(vertices[i], i);
        foreach (ref var index in indexs.AsSpan())
        {
            if (index >= 0 && index < vertices.Length)
                index = firstAt[vertices[index]];
        }
    }

    /// <summary>Moves the start corner to the origin and scales. A scale of 1 does neither.</summary>
    public void scaleVector(LVector3[]? vertices, int scale)
    {
        if (vertices is null || scale == 1)
            return;
        foreach (ref var vertex in vertices.AsSpan())
            vertex = new LVector3((vertex.x - startX) * scale, vertex.y * scale, (vertex.z - startZ) * scale);
    }

    public int[]? GetPathTriangles() => pathTriangles;

    public void setPathTriangles(int[]? value) => pathTriangles = value;

    public LVector3[]? GetPathVertices() => pathVertices;

    public void setPathVertices(LVector3[]? value) => pathVertices = value;

    public LFloat getStartX() => startX;

    public void setStartX(LFloat value) => startX = value;

    public LFloat getStartZ() => startZ;

    public void setStartZ(LFloat value) => startZ = value;

    public LFloat getEndX() => endX;

    public void setEndX(LFloat value) => endX = value;

    public LFloat getEndZ() => endZ;

    public void setEndZ(LFloat value) => endZ = value;

    public int getMapID() => mapID;

    public void setMapID(int value) => mapID = value;

    public LFloat getWidth() => width;

    public void setWidth(LFloat value) => width = value;

    public LFloat getHeight() => height;

    public void setHeight(LFloat value) => height = value;
}

/// <summary>The type that a nav-mesh document is read into.</summary>
[Serializable]
public class TriangleData : NavMeshData;
