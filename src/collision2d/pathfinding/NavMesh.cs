namespace Kelvane.Collision2D.PathFinding;

/// <summary>The base of nav meshes, with an extent and a map id for the game to set.</summary>
public abstract class NavMesh
{
    protected LFloat width;
    protected LFloat height;
    protected int mapId;

    public LFloat getWidth() => width;

    public void setWidth(LFloat value) => width = value;

    public LFloat getHeight() => height;

    public void setHeight(LFloat value) => height = value;

    public int getMapId() => mapId;

    public void setMapId(int value) => mapId = value;
}
