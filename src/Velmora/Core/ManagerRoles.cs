namespace Velmora.Core;

// How the game reaches a manager: through its singleton (LevelController.Instance) when the
// manager exists; while it is not built yet, through the role it is to play, declared here and
// nowhere else, and found with Singletons.Find. A call to a role nobody plays is skipped. When
// the manager is built, it takes over its role's callers and the role leaves this file.
