/*
 * Stores a fixed-size block of cells in two flat arrays that share one index, so that Set and
 * Clear can edit it and VoxelMesh can read it through IsFilled and Get.
 */
namespace Platform;

/// <summary>A box of cells, each empty or holding a colour: the source of a <see cref="VoxelMesh"/>.</summary>
public sealed class VoxelGrid
{
    private readonly Color[] m_colors;
    private readonly bool[] m_filled;

    public VoxelGrid(int sizeX, int sizeY, int sizeZ)
    {
        if (sizeX < 1 || sizeY < 1 || sizeZ < 1) throw new ArgumentOutOfRangeException(nameof(sizeX), $"a voxel grid needs at least one cell each way, not {sizeX} x {sizeY} x {sizeZ}");
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        m_colors = new Color[sizeX * sizeY * sizeZ];
        m_filled = new bool[m_colors.Length];
    }

    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }

    public int FilledCount { get; private set; }

    /// <summary>
    /// The cast to uint turns a negative into a huge number, so one comparison checks both bounds.
    /// </summary>
    public bool InRange(int x, int y, int z) => (uint)x < (uint)SizeX && (uint)y < (uint)SizeY && (uint)z < (uint)SizeZ;

    private int Index(int x, int y, int z)
    {
        if (!InRange(x, y, z)) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}, {z}) is outside the {SizeX} x {SizeY} x {SizeZ} grid");
        // x runs fastest, then y, then z: in a 4 x 3 x 2 grid, cell (1, 2, 1) is at (1 * 3 + 2) *
        // 4 + 1 = 21.
        return (z * SizeY + y) * SizeX + x;
    }

    public void Set(int x, int y, int z, Color color)
    {
        int i = Index(x, y, z);
        // Recolouring a filled cell leaves the count as it was.
        if (!m_filled[i]) FilledCount++;
        m_filled[i] = true;
        m_colors[i] = color;
    }

    public void Clear(int x, int y, int z)
    {
        int i = Index(x, y, z);
        if (m_filled[i]) FilledCount--;
        m_filled[i] = false;
    }

    /// <summary>True when the cell holds a colour; cells outside the grid are empty.</summary>
    public bool IsFilled(int x, int y, int z) => InRange(x, y, z) && m_filled[(z * SizeY + y) * SizeX + x];

    /// <summary>
    /// Does not look at the filled flag, and Clear leaves the old colour behind, so ask IsFilled
    /// first.
    /// </summary>
    public Color Get(int x, int y, int z) => m_colors[Index(x, y, z)];
}
