/*
 * Tells how a recorded window change's A and B are read.
 */
namespace PetBastion.Desktop;

internal enum HostEventKind
{
    Size,
    Focus,
    Pause,
}
