using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Tests.Hud;

// A stand-in for the tutorial manager, playing the role the play button asks of it.

internal sealed class FakeTutorial : Behaviour, ITutorialPlayGate
{
    public bool during;
    public bool canHitPlayButton;

    public bool IsDuringTutorial => during;

    public bool CanHitPlayButton => canHitPlayButton;
}
