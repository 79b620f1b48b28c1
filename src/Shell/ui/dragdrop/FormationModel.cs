using Shell.Core;
using Shell.Net;

namespace Shell.Ui;

/// <summary>
/// The formation designer's model: its cards report drags and drops here, and observers (and through the message
/// bus the scripts) hear of them. One instance, from <see cref="ModelManager"/>. Main thread only.
/// </summary>
public sealed class FormationModel : Model
{
    /// <summary>A designer card was picked up; no payload.</summary>
    public const string DesignDragDropStart = FormationEventType.DESIGN_DRAG_DROP_START;

    /// <summary>A designer card was released; no payload.</summary>
    public const string DesignDragDropEnd = "DesignDragDropEnd";

    /// <summary>A slot card moved to another slot; payload "source|target" slot positions, for example "2|5".</summary>
    public const string DesignChangePosition = FormationEventType.DESIGN_CHANGE_POSITION;

    /// <summary>An owned card was dropped onto the formation; payload its "teamerId" text.</summary>
    public const string DesignSetUpCard = "DesignSetUpCard";

    /// <summary>A formation card was dropped back onto the list; payload its "Card/teamerId" text.</summary>
    public const string DesignSetDownCard = "DesignSetDownCard";

    public FormationModel() => SocketManager = SocketManager.GetInstance();

    /// <summary>The game router the formation screens send their requests through.</summary>
    public SocketManager SocketManager { get; }
}
