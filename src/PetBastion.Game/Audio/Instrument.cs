using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading.Tasks;

namespace PetBastion.Game.Sound;

internal enum Instrument
{
    Bass,
    Pad,
    Pluck,
    Marimba,
    Flute,
    Lead,
    Kick,
    Snare,
    Hat,
    OpenHat,
    Shaker,
}
