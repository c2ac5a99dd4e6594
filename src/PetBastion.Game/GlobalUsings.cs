// Namespaces nearly every file here uses; folder namespaces of this project stay explicit so that
// a dependency between folders shows in the file that has it.
global using System;
global using System.Collections;
global using System.Collections.Generic;
global using System.Globalization;
global using System.Numerics;
global using PetBastion.Engine;
global using PetBastion.Kitbase;
