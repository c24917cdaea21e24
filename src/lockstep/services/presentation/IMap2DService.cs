using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>The level's tiles.</summary>
public interface IMap2DService : IService
{
    void LoadMap(int mapId);

    ushort Pos2TileId(LVector2Int pos, bool isCollider);

    void ReplaceTile(LVector2Int pos, ushort srcId, ushort dstId);
}

/// <summary>A map that is tile 1 everywhere and never changes.</summary>
public class PureMap2DService : PureBaseService, IMap2DService
{
    public void LoadMap(int mapId) { }

    public ushort Pos2TileId(LVector2Int pos, bool isCollider) => 1;

    public void ReplaceTile(LVector2Int pos, ushort srcId, ushort dstId) { }
}
