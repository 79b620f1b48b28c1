-- Makes the native modules available before any script runs. Arguments: the C module path, the loaders of our
-- own modules by name, and the C# core of "struct".
local cpath, loaders, structcore = ...
package.cpath = cpath
for name, loader in pairs(loaders) do
  package.preload[name] = function(...) return loader(structcore, ...) end
end
-- "cjson" and "cjson.safe" are placed directly into the loaded modules; a missing library shows at require time
for _, name in ipairs({ "cjson", "cjson.safe" }) do
  local ok, m = pcall(require, name)
  if ok then package.loaded[name] = m end
end
