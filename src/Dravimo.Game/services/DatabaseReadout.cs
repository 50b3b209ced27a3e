using Dravimo.Engine;

namespace Dravimo.Game.Services;

/// <summary>Asks the scene's <see cref="FBDatabase"/> for the table once the scene runs, so its read-outs fill.</summary>
public sealed class DatabaseReadout : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<FBDatabase>() is { } database)
            database.requestTableInfo();
    }
}
