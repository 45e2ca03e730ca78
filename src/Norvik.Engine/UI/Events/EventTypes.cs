/*
 * Gives the toolkit's event names as compile-time constants, so a changed value reaches other
 * assemblies only once they are recompiled.
 */
namespace Norvik.Engine.UI;

/// <summary>Names of the events the toolkit raises.</summary>
public static class EventTypes
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchEnd = "onTouchEnd";
    public const string Changed = "onChanged";
    public const string Submit = "onSubmit";
    public const string ClickLink = "onClickLink";
}
