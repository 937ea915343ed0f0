// Temporary declarations of the types the game manager calls, so the flow compiles while
// the hole, the bombs and the tracks are written; each moves to its own file with its behaviour.
public sealed class PlayerHole : Platform.Component
{
    public void BombAte(Bomb bomb) => throw new System.NotImplementedException();
}

public sealed class Bomb : Platform.Component
{
}

public sealed class VeggieSpawner : Platform.Component
{
    public void Initialise(bool firstTrack) => throw new System.NotImplementedException();

    public void RegisterAltTrack(VeggieSpawner otherTrack) => throw new System.NotImplementedException();
}
