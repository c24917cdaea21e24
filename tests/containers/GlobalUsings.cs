global using Kelvane.Containers.Collections;
global using Kelvane.Containers.Pools;
