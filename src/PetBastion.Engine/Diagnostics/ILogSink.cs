/*
 * Receives entries from Log.Write, which calls it while holding Log's lock.
 */
namespace PetBastion.Engine;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
