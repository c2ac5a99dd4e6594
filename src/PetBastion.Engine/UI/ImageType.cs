using System;
using System.Collections.Generic;
using System.Numerics;

namespace PetBastion.Engine;

public enum ImageType
{
    Simple = 0,
    Filled = 1,
}
