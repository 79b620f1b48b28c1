using Shell.Core;

namespace Shell.Tests.Screens;

/// <summary>A module controller that stays open underneath the next module, as the city's does.</summary>
public sealed class StayingController : Controller
{
    public StayingController() => mIsCorss = false;
}
