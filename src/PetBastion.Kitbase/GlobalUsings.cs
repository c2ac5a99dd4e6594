// Namespaces nearly every file here uses.
global using System;
global using System.Collections.Generic;
global using System.Numerics;
global using PetBastion.Engine;
