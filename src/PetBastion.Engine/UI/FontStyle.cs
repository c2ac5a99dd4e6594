using System;
using System.Collections.Generic;
using System.Numerics;

namespace PetBastion.Engine;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
}
