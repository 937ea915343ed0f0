// Temporary declarations of the types the game manager and the pieces call, so the flow compiles while
// the tracks and the finish area are written; each moves to its own file with its behaviour.
public sealed class VeggieSpawner : Platform.Component
{
    public void Initialise(bool firstTrack) => throw new System.NotImplementedException();

    public void RegisterAltTrack(VeggieSpawner otherTrack) => throw new System.NotImplementedException();
}

public sealed class CrowdMan : Platform.Component
{
    public void ApplyRandomForces() => throw new System.NotImplementedException();

    public void RagdollMan() => throw new System.NotImplementedException();
}
