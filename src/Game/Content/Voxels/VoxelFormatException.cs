/// <summary>A voxel model file that cannot be read; the message names the file and the line.</summary>
public sealed class VoxelFormatException : Exception
{
    public VoxelFormatException(string sourceName, int line, string problem)
        : base($"{sourceName} line {line}: {problem}")
    {
        SourceName = sourceName;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file name the model was read from.</summary>
    public string SourceName { get; }

    /// <summary>1-based line of the file.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string Problem { get; }
}
