using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Economy.Upgrades;

/// <summary>A world button for a new pot; it holds its authored parts and does nothing itself.</summary>
public sealed class NewPotButton : Behaviour
{
    public Vector3 offset;
    public Button? button;
    public Image? buttonImage;
    public Text? price;
    public GameObject? content;
}

/// <summary>The world button for a new area; it holds its authored parts and does nothing itself.</summary>
public sealed class NewAreaButton : Singleton<NewAreaButton>
{
    public Vector3 offset;
    public Button? button;
    public Image? buttonImage;
    public Text? price;
    public GameObject? content;
    public Transform? target;
}
