namespace Platform;

/// <summary>A value picked at random between two bounds for each particle (equal bounds give a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float constant) => new(constant, constant);

    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);
}

/// <summary>A colour picked at random between two colours for each particle.</summary>
public readonly record struct MinMaxColor(Color A, Color B)
{
    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);

    public Color Pick() => A == B ? A : Color.Lerp(A, B, GameRandom.Value);
}
