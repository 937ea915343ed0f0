/*
 * Sweeps the grid along each axis, once for each facing direction, and handles it slice by slice.
 * For a slice, Build first fills a 2D mask with the colours of the exposed faces, then eats that
 * mask up in rectangles, each of which AddFace turns into one quad. RowMatches decides how far a
 * rectangle may grow. The grid is only read, and the mask is reused from slice to slice.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Turns a <see cref="VoxelGrid"/> into one mesh: only faces between a filled and an empty cell,
/// and neighbouring faces of the same colour in the same plane merged into rectangles.
/// </summary>
public static class VoxelMesh
{
    /// <summary>Builds the mesh, cells of side cellSize, the grid's centre at the origin.</summary>
    public static Mesh Build(VoxelGrid grid, float cellSize = 1f, string name = "Voxels")
    {
        ArgumentNullException.ThrowIfNull(grid);
        // Written as a negated test so that NaN is refused too.
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a positive size");
        var b = new MeshBuilder();
        var size = new[] { grid.SizeX, grid.SizeY, grid.SizeZ };
        // The grid's lowest corner: 4 cells of side 0.5 along x put it at x = -1.
        var origin = -new Vector3(grid.SizeX, grid.SizeY, grid.SizeZ) * cellSize / 2f;
        var cell = new int[3];

        for (int axis = 0; axis < 3; axis++)
        {
            // The two axes lying in the slice, in cyclic order: axis 1 (y) gives u = 2 (z) and v =
            // 0 (x).
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            var mask = new Color?[size[u] * size[v]];
            for (int side = -1; side <= 1; side += 2)
            {
                var normal = Vector3.Zero;
                SetAxis(ref normal, axis, side);
                for (int slice = 0; slice < size[axis]; slice++)
                {
                    // Which faces of this slice are visible, and in what colour.
                    for (int j = 0; j < size[v]; j++)
                    {
                        for (int i = 0; i < size[u]; i++)
                        {
                            cell[axis] = slice; cell[u] = i; cell[v] = j;
                            Color? c = null;
                            if (grid.IsFilled(cell[0], cell[1], cell[2]))
                            {
                                // Look at the neighbour the face points to. At the border this is
                                // -1 or the size, which IsFilled reports as empty, so outer faces
                                // are kept.
                                cell[axis] = slice + side;
                                if (!grid.IsFilled(cell[0], cell[1], cell[2]))
                                {
                                    // Step back to the cell itself: the colour is its own, and Get
                                    // would throw for a neighbour outside the grid.
                                    cell[axis] = slice;
                                    c = grid.Get(cell[0], cell[1], cell[2]);
                                }
                            }
                            // Written for empty cells as well, which wipes what the previous slice
                            // left.
                            mask[j * size[u] + i] = c;
                        }
                    }
                    // Greedy rectangles: grow along u, then along v while the whole row matches.
                    for (int j = 0; j < size[v]; j++)
                    {
                        // No step here: the body moves i on by one past an empty entry, or by w
                        // past a finished rectangle.
                        for (int i = 0; i < size[u];)
                        {
                            var c = mask[j * size[u] + i];
                            if (c is null) { i++; continue; }
                            int w = 1;
                            while (i + w < size[u] && mask[j * size[u] + i + w] == c) w++;
                            int h = 1;
                            while (j + h < size[v] && RowMatches(mask, size[u], i, w, j + h, c.Value)) h++;
                            // Clear the covered entries so that later rows do not emit the same
                            // faces again.
                            for (int y = 0; y < h; y++)
                                for (int x = 0; x < w; x++) mask[(j + y) * size[u] + i + x] = null;
                            // Cell 3 spans 3 to 4 along the axis, so its positive face lies at 4
                            // and its negative one at 3.
                            float plane = side > 0 ? slice + 1 : slice;
                            AddFace(b, axis, u, v, plane, i, j, w, h, origin, cellSize, normal, c.Value);
                            i += w;
                        }
                    }
                }
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A null entry differs from c, so a hole or a face already used stops the growth just as
    /// another colour does.
    /// </summary>
    private static bool RowMatches(Color?[] mask, int width, int i, int w, int row, Color c)
    {
        for (int x = 0; x < w; x++)
            if (mask[row * width + i + x] != c) return false;
        return true;
    }

    private static void AddFace(MeshBuilder b, int axis, int u, int v, float plane, int i, int j, int w, int h,
        Vector3 origin, float cellSize, Vector3 normal, Color color)
    {
        // Maps a corner from cell units on the slice's plane to mesh space, scaling before the
        // shift because origin is already in scaled units.
        Vector3 P(float du, float dv)
        {
            var p = Vector3.Zero;
            SetAxis(ref p, axis, plane);
            SetAxis(ref p, u, du);
            SetAxis(ref p, v, dv);
            return origin + p * cellSize;
        }
        b.AddQuad(P(i, j), P(i + w, j), P(i + w, j + h), P(i, j + h), normal, color);
    }

    private static void SetAxis(ref Vector3 p, int axis, float value)
    {
        if (axis == 0) p.X = value;
        else if (axis == 1) p.Y = value;
        else p.Z = value;
    }
}
