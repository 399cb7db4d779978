/*
 * Chooses the screen edge for a banner when CreateBanner makes it.
 */
namespace Vantor.Engine.Services;

public enum AdPosition
{
    Top,
    Bottom,
}
