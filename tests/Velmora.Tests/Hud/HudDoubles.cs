using Velmora.Engine;
using Velmora.Hud;

namespace Velmora.Tests.Hud;

// Stand-ins for the managers of later subsystems, playing the roles the HUD asks of them.

internal sealed class FakeTutorial : Behaviour, ITutorialPlayGate
{
    public bool during;
    public bool canHitPlayButton;

    public bool IsDuringTutorial => during;

    public bool CanHitPlayButton => canHitPlayButton;
}

internal sealed class FakeGameFlags : Behaviour, IHudGameFlags
{
    public bool buttonPlayHit { get; set; }

    public bool isFocusOnPool { get; set; }
}
