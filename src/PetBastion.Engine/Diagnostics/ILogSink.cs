using System;
using System.Collections.Generic;
using System.IO;

namespace PetBastion.Engine;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
